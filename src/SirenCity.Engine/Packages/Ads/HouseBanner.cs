/*
 * Owns at most one live BannerStrip and maps the banner calls onto it: LoadAd creates or restarts
 * the strip, which then times and draws itself, and Destroy removes it for good.
 */
namespace SirenCity.Engine.Packages.Ads;

/// <summary>A house banner: a strip that appears once its load completes and stays until destroyed.</summary>
public sealed class HouseBanner : IBannerAd
{
    private readonly HouseAdsSdk sdk;
    private BannerStrip? strip;
    private bool destroyed;

    internal HouseBanner(HouseAdsSdk sdk, string unitId, AdSize size, AdPosition position)
    {
        this.sdk = sdk;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>True while the banner is drawn.</summary>
    public bool IsShowing => !destroyed && strip is { IsShowing: true };

    public BannerStrip? Strip => destroyed ? null : strip;

    public void LoadAd(AdRequest request)
    {
        if (destroyed || !sdk.IsReachable) return;
        // A strip that failed its load offline is no longer alive and is replaced; one still
        // loading has its wait restarted; one already showing is left alone, keeping its rotation.
        if (strip == null || !strip.IsAlive)
            strip = BannerStrip.Create(sdk, Size, Position, testAd: UnitId.Length == 0);
        else if (!strip.IsShowing)
            strip.Restart();
    }

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        strip?.Remove();
        strip = null;
    }
}
