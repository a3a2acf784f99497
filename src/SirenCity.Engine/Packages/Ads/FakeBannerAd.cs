/*
 * Stands in for a real banner by keeping its creation arguments and counting loads, without
 * drawing anything.
 */
namespace SirenCity.Engine.Packages.Ads;

/// <summary>Recording banner handle.</summary>
public sealed class FakeBannerAd(string unitId, AdSize size, AdPosition position) : IBannerAd
{
    public string UnitId { get; } = unitId;
    public AdSize Size { get; } = size;
    public AdPosition Position { get; } = position;
    public int Loads { get; private set; }
    public bool Destroyed { get; private set; }

    /// <summary>
    /// Loads after Destroy are not counted.
    /// </summary>
    public void LoadAd(AdRequest request) { if (!Destroyed) Loads++; }

    public void Destroy() => Destroyed = true;
}
