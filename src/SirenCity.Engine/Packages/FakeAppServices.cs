namespace SirenCity.Engine.Packages;

/// <summary>Recording app services for tests: reachability is set by the test; quits and URLs are counted.</summary>
public sealed class FakeAppServices : IAppServices
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalAreaNetwork;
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
