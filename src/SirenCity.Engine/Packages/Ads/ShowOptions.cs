namespace SirenCity.Engine.Packages.Ads;

/// <summary>Options of a placement show: the result callback, called once on the main thread.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? ResultCallback { get; init; }
}
