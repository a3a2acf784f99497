namespace SirenCity.Engine.Packages.Reachability;

/// <summary>Where the platform's internet reachability comes from.</summary>
public interface INetworkStatus
{
    NetworkReachability Reachability { get; }

    /// <summary>True: not reachable whatever the machine's network says (the --offline option or the setting).</summary>
    bool ForceOffline { get; set; }
}
