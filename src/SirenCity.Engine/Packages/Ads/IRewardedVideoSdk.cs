namespace SirenCity.Engine.Packages.Ads;

/// <summary>The rewarded-video ad package.</summary>
public interface IRewardedVideoSdk
{
    /// <summary>Starts the package; readiness is reported later by <see cref="IsReady"/>.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>True when the default placement can be shown now.</summary>
    bool IsReady();

    /// <summary>Plays the default placement; no result is reported.</summary>
    void Show();

    /// <summary>
    /// Plays a named placement and calls the options' callback exactly once, on the main thread inside a
    /// frame: <see cref="ShowResult.Finished"/>, <see cref="ShowResult.Skipped"/> or <see cref="ShowResult.Failed"/>.
    /// </summary>
    void Show(string placementId, ShowOptions options);
}
