using System.Diagnostics;
using System.Net.NetworkInformation;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages;

namespace SirenCity.Desktop;

/// <summary>
/// Application services on the desktop: quit ends the game loop, web addresses (http and https only)
/// open in the system browser, reachability comes from the network interfaces (or is off when the
/// game runs offline).
/// </summary>
public sealed class DesktopAppServices(GameEngine engine, Log log, bool offline) : IAppServices
{
    public void Quit() => engine.RequestQuit();

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            log.Warning("Refused to open a link that is not a web address.");
            return false;
        }
        try
        {
            // The address goes to the shell's URL handler as one argument, never through a command line.
            using var p = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"Could not open the browser: {e.Message}");
            return false;
        }
    }

    public NetworkReachability Reachability =>
        !offline && NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;

    /// <summary>The desktop keeps its own screen-saver rules; the value is kept for the game to read back.</summary>
    public int SleepTimeout { get; set; } = -1;

    public string Platform =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";
}
