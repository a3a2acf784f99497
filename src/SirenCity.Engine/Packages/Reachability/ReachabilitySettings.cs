namespace SirenCity.Engine.Packages.Reachability;

/// <summary>Network settings of the game.</summary>
public sealed class ReachabilitySettings
{
    /// <summary>True: the game behaves as if the machine had no network (no ads, no analytics).</summary>
    public bool ForceOffline { get; set; }
}
