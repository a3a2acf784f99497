using SirenCity.Engine.Packages.Reachability;

namespace SirenCity.Engine.Packages;

/// <summary>
/// Recording app services for tests: reachability is set by the test; quits and URLs are counted. It is
/// the test host's network status too, so forcing the game offline makes it not reachable here as well.
/// </summary>
public sealed class FakeAppServices : IAppServices, INetworkStatus
{
    private NetworkReachability reachability = NetworkReachability.ViaLocalAreaNetwork;

    public NetworkReachability Reachability
    {
        get => ForceOffline ? NetworkReachability.NotReachable : reachability;
        set => reachability = value;
    }

    public bool ForceOffline { get; set; }
    public int SleepTimeout { get; set; } = 30;
    public string Platform { get; set; } = "Linux";
    public int QuitCount { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    public List<string> RefusedUrls { get; } = new();
    public Action? OnQuit { get; set; }

    public void Quit() { QuitCount++; OnQuit?.Invoke(); }

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowed(url)) { RefusedUrls.Add(url); return false; }
        OpenedUrls.Add(url);
        return true;
    }
}
