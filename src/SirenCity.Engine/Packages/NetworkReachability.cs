namespace SirenCity.Engine.Packages;

/// <summary>Internet reachability as the platform reports it.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ViaCarrierDataNetwork = 1,
    ViaLocalAreaNetwork = 2,
}
