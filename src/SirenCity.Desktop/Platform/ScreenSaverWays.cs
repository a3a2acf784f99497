using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Packages.App;

namespace SirenCity.Desktop.Platform;

/// <summary>This system's ways of keeping the screen awake, in the order to try them.</summary>
public static class ScreenSaverWays
{
    /// <summary>Linux: the session bus, then xdg-screensaver; macOS: a power assertion.</summary>
    public static IReadOnlyList<IScreenSaverInhibitor> ForThisSystem()
    {
        if (OperatingSystem.IsMacOS()) return [new MacPowerAssertion()];
        if (OperatingSystem.IsLinux()) return [new DBusScreenSaver(), new XdgScreenSaver()];
        return [];
    }

    /// <summary>What keeps the screen awake here, or null on Windows, where the engine's app services do it themselves.</summary>
    public static ScreenAwake? Create(Log log) => OperatingSystem.IsWindows() ? null : new ScreenAwake(ForThisSystem(), log);
}
