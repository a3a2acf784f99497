using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.App;

namespace SirenCity.Engine.Packages.Ads;

/// <summary>
/// The local banner and interstitial package: house ads for the game itself, drawn with the UI model in
/// the keep-alive scene. A load started while the internet is reachable completes about a second later
/// in real (unscaled) time, so ads also load and show while game time is frozen.
/// </summary>
public sealed class HouseAdsSdk(GameEngine engine) : IBannerInterstitialSdk
{
    /// <summary>Real seconds from a load request to a ready ad.</summary>
    public const float LoadSeconds = 1f;

    private int promoCursor;

    internal GameEngine Engine { get; } = engine;
    internal bool IsReachable => Overlay.IsReachable(Engine);
    internal double Now => Engine.Time.UnscaledTime;

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitial(this, unitId ?? "");

    public AdRequest BuildRequest() => new();

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) =>
        new HouseBanner(this, unitId ?? "", size, position);

    internal HousePromo NextPromo() => HousePromo.At(promoCursor++);
}
