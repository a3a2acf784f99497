namespace SirenCity.Engine.Packages;

/// <summary>Application services: quit, open a web address, the platform, internet reachability, screen sleep.</summary>
public interface IAppServices
{
    /// <summary>Asks the application to quit at the end of this frame (preferences are saved first).</summary>
    void Quit();

    /// <summary>Opens an http or https address in the browser; anything else is refused (false, logged).</summary>
    bool OpenUrl(string url);

    NetworkReachability Reachability { get; }

    /// <summary>Screen sleep timeout in seconds; -1 = never sleep while the game runs.</summary>
    int SleepTimeout { get; set; }

    /// <summary>Name of the running platform ("Linux", "Windows", "macOS").</summary>
    string Platform { get; }
}
