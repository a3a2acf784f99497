using Xunit;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SirenCity.Tests.Desktop;

/// <summary>
/// A private X server for window tests: Xvfb started on a free display number, stopped on dispose.
/// Tests that need it skip with a message where Xvfb is not installed.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    public const string NotInstalled = "Xvfb is not installed (apt-get install xvfb); window tests are skipped.";

    private readonly Process process;

    private XvfbDisplay(Process process, string display)
    {
        this.process = process;
        Display = display;
    }

    public string Display { get; }

    public static string? XvfbPath
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return null;
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
            {
                var p = Path.Combine(dir, "Xvfb");
                if (File.Exists(p)) return p;
            }
            return null;
        }
    }

    public static bool IsInstalled => XvfbPath != null;

    public static XvfbDisplay Start(int width = 1280, int height = 720)
    {
        var exe = XvfbPath ?? throw new InvalidOperationException(NotInstalled);
        for (int n = 140 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (!IsFree(n)) continue;
            var psi = new ProcessStartInfo(exe)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                // The server answering must be ours: two tests starting at once can pick the same number,
                // and the one that lost would otherwise share (and lose) the winner's display.
                if (File.Exists($"/tmp/.X11-unix/X{n}") && Accepts($"/tmp/.X11-unix/X{n}") && HoldsLock(n, p))
                    return new XvfbDisplay(p, $":{n}");
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("Could not start Xvfb on any display.");
    }

    // A display is free when no server holds it. A server that was killed leaves its lock and socket
    // behind; those are cleared, or repeated runs would use up every display number.
    private static bool IsFree(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile) && !File.Exists(socket)) return true;
        try
        {
            if (File.Exists(lockFile) && int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && Directory.Exists($"/proc/{pid}"))
                return false;
            if (!File.Exists(lockFile) && Accepts(socket)) return false;
            File.Delete(lockFile);
            File.Delete(socket);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    // Xvfb writes its process id into the display's lock file.
    private static bool HoldsLock(int n, Process server)
    {
        try
        {
            return !server.HasExited && int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) && pid == server.Id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    // The socket file can appear a moment before the server takes clients; a window opened then fails.
    private static bool Accepts(string socketPath)
    {
        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (System.Net.Sockets.SocketException) { return false; }
    }

    /// <summary>Points this process (managed and native code alike) at the display.</summary>
    public void UseInThisProcess()
    {
        Environment.SetEnvironmentVariable("DISPLAY", Display);
        setenv("DISPLAY", Display, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}

/// <summary>A fact that needs an X server; skipped with a clear message when Xvfb is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!XvfbDisplay.IsInstalled) Skip = XvfbDisplay.NotInstalled;
    }
}

/// <summary>A window test that also drives the real mouse with xdotool; skipped where either is missing.</summary>
public sealed class XvfbXdotoolFactAttribute : FactAttribute
{
    public XvfbXdotoolFactAttribute()
    {
        if (!XvfbDisplay.IsInstalled) Skip = XvfbDisplay.NotInstalled;
        else if (!OnPath("xdotool")) Skip = "xdotool is not installed (apt-get install xdotool); the real-mouse window test is skipped.";
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
}
