namespace SirenCity.Engine.Packages.Ads;

/// <summary>
/// A house interstitial: empty until a load completes, loaded until shown. A load started offline, or
/// one whose time is up while offline, fails quietly and leaves the ad empty.
/// </summary>
public sealed class HouseInterstitial : IInterstitialAd
{
    private enum State { Empty, Loading, Loaded }

    private readonly HouseAdsSdk sdk;
    private State state;
    private double readyAt;
    private InterstitialOverlay? overlay;

    internal HouseInterstitial(HouseAdsSdk sdk, string unitId)
    {
        this.sdk = sdk;
        UnitId = unitId;
    }

    public string UnitId { get; }

    /// <summary>True while the ad covers the screen.</summary>
    public bool IsShowing => overlay is { IsOpen: true };

    public InterstitialOverlay? Overlay => IsShowing ? overlay : null;

    public void LoadAd(AdRequest request)
    {
        Settle();
        if (state != State.Empty) return;
        if (!sdk.IsReachable) return;
        state = State.Loading;
        readyAt = sdk.Now + HouseAdsSdk.LoadSeconds;
    }

    public bool IsLoaded()
    {
        Settle();
        return state == State.Loaded;
    }

    public void Show()
    {
        if (!IsLoaded() || IsShowing) return;
        state = State.Empty;
        overlay = InterstitialOverlay.Open(sdk.Engine, sdk.NextPromo(), testAd: UnitId.Length == 0);
    }

    private void Settle()
    {
        if (state == State.Loading && sdk.Now + 1e-6 >= readyAt)
            state = sdk.IsReachable ? State.Loaded : State.Empty;
    }
}
