using Xunit;

namespace SirenCity.Tests;

/// <summary>
/// The trait that marks tests which open a real game window (on a private Xvfb display) or run the
/// built game on one: <c>[Trait(TestKinds.Category, TestKinds.RealWindow)]</c>, on the class when all
/// of its tests do, else on each such test. <c>dotnet test --filter "Category!=RealWindow"</c> runs
/// the headless rest.
/// </summary>
public static class TestKinds
{
    public const string Category = "Category";
    public const string RealWindow = "RealWindow";
}

/// <summary>A fact that needs Linux (X11 displays, /proc, tmpfs ...); skipped elsewhere with the reason.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute(string why)
    {
        if (!OperatingSystem.IsLinux()) Skip = $"Linux only: {why}";
    }
}

/// <summary>A theory that needs Linux; skipped elsewhere with the reason.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute(string why)
    {
        if (!OperatingSystem.IsLinux()) Skip = $"Linux only: {why}";
    }
}

/// <summary>A fact that needs Linux or macOS (named pipes, Unix file modes); skipped elsewhere with the reason.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute(string why)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) Skip = $"Linux and macOS only: {why}";
    }
}

/// <summary>A fact that starts its own D-Bus session bus; skipped where dbus-daemon is not installed (apt-get install dbus-daemon).</summary>
public sealed class DbusDaemonFactAttribute : FactAttribute
{
    public const string Daemon = "/usr/bin/dbus-daemon";

    public DbusDaemonFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only: a private session bus is started with dbus-daemon.";
        else if (!File.Exists(Daemon)) Skip = "dbus-daemon is not installed (apt-get install dbus-daemon); the session-bus test is skipped.";
    }
}
