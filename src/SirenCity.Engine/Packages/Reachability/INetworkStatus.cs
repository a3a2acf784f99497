namespace SirenCity.Engine.Packages.Reachability;

/// <summary>Where the platform's internet reachability comes from.</summary>
public interface INetworkStatus
{
    NetworkReachability Reachability { get; }
}
