using System.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Reachability;

namespace SirenCity.Engine.Packages.App;

/// <summary>
/// The desktop's application services: quit through the engine (preferences are written on the way
/// out), web addresses handed to the system browser (http and https only), reachability from the
/// network status, screen sleep, and the platform name.
/// </summary>
public sealed class LocalAppServices : IAppServices
{
    public const string Windows = "Windows";
    public const string MacOS = "macOS";
    public const string Linux = "Linux";

    private readonly GameEngine engine;
    private readonly INetworkStatus network;
    private readonly Action<ProcessStartInfo> launch;
    private readonly Func<string, string, ProcessStartInfo?> command;
    private readonly ScreenAwake? screenAwake;
    private int sleepTimeout = 30;

    /// <param name="launch">Starts the opener (tests record it instead).</param>
    /// <param name="command">Makes the opener's command for an address on a platform (tests give one that needs no installed opener).</param>
    /// <param name="screenAwake">Keeps the screen awake on Linux and macOS while the game asks for it (none: only Windows does).</param>
    public LocalAppServices(GameEngine engine, INetworkStatus network, Action<ProcessStartInfo>? launch = null,
        Func<string, string, ProcessStartInfo?>? command = null, ScreenAwake? screenAwake = null)
    {
        this.engine = engine;
        this.network = network;
        this.screenAwake = screenAwake;
        this.launch = launch ?? Launch;
        this.command = command ?? BrowserCommand.For;
        Platform = OperatingSystem.IsWindows() ? Windows : OperatingSystem.IsMacOS() ? MacOS : Linux;
    }

    public string Platform { get; }

    public NetworkReachability Reachability => network.Reachability;

    public int SleepTimeout
    {
        get => sleepTimeout;
        set
        {
            sleepTimeout = value;
            ScreenSleep.Apply(neverSleep: value < 0);
            screenAwake?.Set(value < 0);
        }
    }

    public void Quit() => engine.RequestQuit();

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url))
        {
            engine.Log.Warning("Refused to open a link that is not an http or https address.");
            return false;
        }
        try
        {
            var opener = command(url, Platform);
            if (opener is null)
            {
                engine.Log.Warning("Could not open the browser: no xdg-open was found in the folders of PATH.");
                return false;
            }
            launch(opener);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            engine.Log.Warning($"Could not open the browser: {e.Message}");
            return false;
        }
    }

    private static void Launch(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
    }
}
