using System.Globalization;
using SirenCity.Engine.Input;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Game.Services;

/// <summary>
/// Screen hooks: buttons on a screen reach the ad manager through these operations; while enabled the
/// component counts finished rewarded videos, and late in every frame the back key opens the exit dialog.
/// </summary>
public sealed class CustomDemoScriptHandler : Component
{
    public TextWidget? rewardAds;
    public TextWidget? logsRecorded;
    public int reward;
    public int LogNumber;

    private AdsManager.onRewardedVideoViewedSuccessfull? handler;

    public override void OnEnable()
    {
        handler ??= AdsManager_rewardedCompleted;
        AdsManager.rewardedCompleted += handler;
    }

    public override void OnDisable()
    {
        if (handler != null) AdsManager.rewardedCompleted -= handler;
    }

    public override void LateUpdate()
    {
        if (Engine.Input.GetKeyDown(Key.Escape)) AdsManager.adsManager?.showExitMenu();
    }

    public void AdsManager_rewardedCompleted()
    {
        reward++;
        if (rewardAds != null) rewardAds.Text = "User Rewarded: " + reward.ToString(CultureInfo.InvariantCulture);
    }

    public void showBackToMMAd() => AdsManager.adsManager?.showAd();
    public void showSettingsAd() => AdsManager.adsManager?.showAd();
    public void showBackButtonAd() => AdsManager.adsManager?.showAd();
    public void showPauseMenuAd() => AdsManager.adsManager?.showAd();
    public void showLevelFailCompleteAd() => AdsManager.adsManager?.showAd();
    public void rateUSMenu() => AdsManager.adsManager?.showRateUsDialoug();
    public void showRewardedAd() => AdsManager.adsManager?.showVantaRewardedAd();

    public void recordLogs()
    {
        var ads = AdsManager.adsManager;
        if (ads == null) return;
        ads.recordVantaLogs("Logs Recorded Number + " + LogNumber.ToString(CultureInfo.InvariantCulture));
        LogNumber++;
        if (logsRecorded != null) logsRecorded.Text = "Logs Recorded: " + LogNumber.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Kept for screens bound to it: the banner is requested by the ad manager at start.</summary>
    public void showAdMobBanner() { }
}
