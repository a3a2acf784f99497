using System.Globalization;
using SirenCity.Game.Replay;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Packages.Analytics;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Timing;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Services;

/// <summary>
/// The game's one service component for ads, rewarded videos, analytics, the consent check, the exit
/// and rate dialogs and the publisher links. The first instance lives for the whole run (kept alive
/// across scene loads); a later one removes its own scene object. Every ad operation and analytics
/// event first asks whether the internet is reachable and is dropped, never queued, when it is not.
/// </summary>
public sealed class AdsManager : Component
{
    public delegate void onRewardedVideoViewedSuccessfull();

    public const string RewardedPlacement = "rewardedVideo";
    public const string RewardEventName = "AdManager: Vanta";
    public const string RewardEventKey = "Rewareded Event ";
    public const string QuitEventName = "User left the game";

    // ---- scene values (copied from AdsSettings) and the state the code keeps ----------------

    public string productName = "";
    public string packageName = "";
    public string adMobBannerAdIdAnd = "";
    public string adMobInterstitialAdIdAnd = "";
    public string vantaAdIDAnd = "";
    public string adMobInterstitialAdId = "";
    public string adMobBannerAdID = "";
    public string vantaAdID = "";
    public string[] moreAppsLinks = [];
    public string finalLauchLink = "";
    public launchingAccountName launch_AccountName;
    public string rateAppsLink = "";
    public string gPlusLink = "";
    public string fbLink = "";
    public string[] privacyLinks = [];
    public string privacyLink = "";
    public bool testingMode;
    private bool adsRemoved;
    private IInterstitialAd? interstitial;
    private IBannerAd? bannerView;

    /// <summary>Country names and ISO codes that count as EU; compared exactly, letter case included.</summary>
    public readonly List<string> EUlist =
    [
        "Austria", "AUT", "AT",
        "Belgium", "BEL", "BE",
        "Bulgaria", "BGR", "BG",
        "Croatia", "HRV", "HR",
        "Republic of Cyprus", "CYP", "CY", "Cyprus",
        "Czech Republic", "CZE", "CZ",
        "Denmark", "DNK", "DK",
        "Estonia", "EST", "EE",
        "Finland", "FIN", "FI",
        "France", "FRA", "FR",
        "Germany", "DEU", "DE",
        "Greece", "GRC", "GR",
        "Hungary", "HUN", "HU",
        "Ireland", "IRL", "IE",
        "Italy", "ITA", "IT",
        "Latvia", "LVA", "LV",
        "Lithuania", "LTU", "LT",
        "Luxembourg", "LUX", "LU",
        "Malta", "MLT", "MT",
        "Netherlands", "NLD", "NL",
        "Poland", "POL", "PL",
        "Portugal", "PRT", "PT",
        "Romania", "ROU", "RO",
        "Slovakia", "SVK", "SK",
        "Slovenia", "SVN", "SI",
        "Spain", "ESP", "ES",
        "Sweden", "SWE", "SE",
        "UK", "GBR", "GB", "Great Britan", "England", "United Kingdom",
    ];

    /// <summary>The store's app-page address up to the package id (a setting, not a scene value).</summary>
    public string storePagePrefix = "";

    /// <summary>The consent check's country instead of the system region; null = the system region.</summary>
    public string? CountryOverride;

    // ---- process-wide members ----------------------------------------------------------------

    private static AdsManager? instance;

    /// <summary>The process-wide instance; empty until the first ad manager is created. (None for a thread running a re-run.)</summary>
    public static AdsManager? adsManager
    {
        get => ReplayStatics.Current is { } rerun ? rerun.Ads : instance;
        set
        {
            if (ReplayStatics.Current is { } rerun) rerun.Ads = value;
            else instance = value;
        }
    }

    private static onRewardedVideoViewedSuccessfull? rewardedHandlers;

    /// <summary>Raised once for every rewarded video watched to the end (while the internet is reachable).</summary>
    public static event onRewardedVideoViewedSuccessfull rewardedCompleted
    {
        add => StaticEvent.Add(ref RewardedHandlers, value);
        remove => StaticEvent.Remove(ref RewardedHandlers, value);
    }

    // A thread running a re-run's frames has the re-run's own list (its level's handlers never hear the game's videos).
    private static ref onRewardedVideoViewedSuccessfull? RewardedHandlers => ref ReplayStatics.Current is { } rerun ? ref rerun.Rewarded : ref rewardedHandlers;

    internal static int RewardedHandlerCount => StaticEvent.Count(RewardedHandlers);

    // Account → index into moreAppsLinks and privacyLinks; entry 0 is None (no index).
    private static readonly int[] MoreAppsIndex = [-1, 2, 0, 1, 3, 4, 5, 6, 7];
    private static readonly int[] PrivacyIndex = [-1, 3, 1, 2, 6, 0, 4, 5, 7];

    private IAppServices App => Engine.Services.Get<IAppServices>();
    private IAnalytics Analytics => Engine.Services.Get<IAnalytics>();
    private IPreferences Prefs => Engine.Prefs;
    private Log Log => Engine.Log;

    /// <summary>Anything but not reachable counts: carrier data and local area network both do.</summary>
    private bool IsReachable => App.Reachability != NetworkReachability.NotReachable;

    // ---- engine moments ------------------------------------------------------------------------

    public override void Awake()
    {
        if (adsManager == null)
        {
            adsManager = this;
            Engine.Scenes.DontDestroyOnLoad(GameObject);
        }
        else
        {
            Engine.Destroy(GameObject);
        }
        App.SleepTimeout = -1;
        callTermsAndCondition();
    }

    public override void Start()
    {
        // A second instance is on its way out: it must not set up a second set of ads.
        if (adsManager != this) return;
        if (!testingMode)
        {
            adMobInterstitialAdId = adMobInterstitialAdIdAnd;
            vantaAdID = vantaAdIDAnd;
        }
        initAds();
    }

    public override void OnApplicationQuit()
    {
        if (adsManager != this) return;
        if (IsReachable) Analytics.CustomEvent(QuitEventName);
    }

    // ---- ads -------------------------------------------------------------------------------------

    private void initAds()
    {
        // Offline at start: nothing is set up for the rest of the run, and nothing retries.
        if (!IsReachable) return;
        if (Prefs.GetInt(PrefKeys.AdsRemoved, 0) == 1) adsRemoved = true;
        interstitial = Engine.Services.Get<IBannerInterstitialSdk>().CreateInterstitial(adMobInterstitialAdId);
        Engine.Services.Get<IRewardedVideoSdk>().Initialize(vantaAdID, testingMode);
        rateAppsLink = storePagePrefix + packageName;
        requestAdmobInterstitial();
        RequestBanner();
    }

    private void requestAdmobInterstitial()
    {
        if (!IsReachable || interstitial == null) return;
        interstitial.LoadAd(Engine.Services.Get<IBannerInterstitialSdk>().BuildRequest());
    }

    private void RequestBanner()
    {
        if (!IsReachable || adsRemoved) return;
        adMobBannerAdID = adMobBannerAdIdAnd;
        bannerView?.Destroy();
        var sdk = Engine.Services.Get<IBannerInterstitialSdk>();
        bannerView = sdk.CreateBanner(adMobBannerAdID, AdSize.Banner, AdPosition.Top);
        bannerView.LoadAd(sdk.BuildRequest());
    }

    /// <summary>Shows an interstitial, or the rewarded package's default video when none is loaded; then asks for the next one.</summary>
    public void showAd()
    {
        if (!IsReachable || adsRemoved) return;
        if (interstitial == null) return;
        if (interstitial.IsLoaded())
        {
            interstitial.Show();
        }
        else
        {
            var video = Engine.Services.Get<IRewardedVideoSdk>();
            // The default placement has no result callback, so it never rewards.
            if (video.IsReady()) video.Show();
        }
        requestAdmobInterstitial();
    }

    /// <summary>Plays the rewarded video; a video watched to the end raises <see cref="rewardedCompleted"/>.</summary>
    public void showVantaRewardedAd()
    {
        if (!IsReachable) return;
        var video = Engine.Services.Get<IRewardedVideoSdk>();
        if (!video.IsReady()) return;
        video.Show(RewardedPlacement, new ShowOptions { ResultCallback = HandleShowResult });
    }

    private void HandleShowResult(ShowResult result)
    {
        if (!IsReachable) return;
        switch (result)
        {
            case ShowResult.Failed:
                Log.Debug("AdsManger : Video failed to show");
                break;
            case ShowResult.Skipped:
                Log.Debug("AdsManger : Video was skipped - Do NOT reward the player");
                break;
            case ShowResult.Finished:
                Log.Debug("AdsManger : Video completed - Offer a reward to the player");
                Analytics.CustomEvent(RewardEventName, new Dictionary<string, object> { [RewardEventKey] = "Completed" });
                Volatile.Read(ref RewardedHandlers)?.Invoke();
                break;
        }
    }

    public void removeAds()
    {
        Prefs.SetInt(PrefKeys.AdsRemoved, 1);
        adsRemoved = true;
    }

    public bool areAdsRemoved() => adsRemoved;

    // ---- analytics -------------------------------------------------------------------------------

    public void recordVantaLogs(string temp)
    {
        if (IsReachable) Analytics.CustomEvent(temp);
    }

    public void recordVantaLogs(string logName, string logDiscription, int number)
    {
        if (IsReachable) Analytics.CustomEvent(logName, new Dictionary<string, object> { [logDiscription] = number });
    }

    /// <summary>Kept for screens bound to it; there is no such service in this game.</summary>
    public void recordFBLogs(string eventName, string temp) { }

    /// <summary>Kept for screens bound to it; there is no such service in this game.</summary>
    public void FaceeBookLogin() { }

    // ---- links -------------------------------------------------------------------------------------

    public string rateLink() => rateAppsLink;

    public string gPlusPageLink() => gPlusLink;

    public string fbPageLink() => fbLink;

    /// <summary>The publisher's store page for the account; it opens nothing itself.</summary>
    public string moreAppsLink()
    {
        if (launch_AccountName == launchingAccountName.None)
            Log.Error("None Selected on launch account name.");
        else
            finalLauchLink = Pick(moreAppsLinks, MoreAppsIndex, finalLauchLink, nameof(moreAppsLinks));
        return finalLauchLink;
    }

    public string returnPrivacyLink() => privacyLink;

    private string Pick(string[] links, int[] table, string current, string what)
    {
        int account = (int)launch_AccountName;
        if (account < 1 || account >= table.Length) return current;
        int index = table[account];
        if (links != null && index < links.Length && links[index] != null) return links[index];
        // A list shorter than eight entries keeps the link as it was.
        Log.Warning($"{what} has no entry {index.ToString(CultureInfo.InvariantCulture)} for the publisher account.");
        return current;
    }

    // ---- consent -------------------------------------------------------------------------------------

    /// <summary>Starts the consent check (at creation).</summary>
    public void callTermsAndCondition() => StartRoutine(GetLongLang());

    private IEnumerator<Wait> GetLongLang()
    {
        CallTermsAndCondition(CountryName());
        yield return Wait.For(0f);
    }

    /// <summary>The player's country: the setting, else the system region's two-letter code, else empty.</summary>
    private string CountryName() =>
        CountryOverride ?? Engine.Services.Get<IUserRegion>().CountryCode;

    public void CallTermsAndCondition(string CountryName)
    {
        privacyLink = Pick(privacyLinks, PrivacyIndex, privacyLink, nameof(privacyLinks));
        CountryName ??= "";
        if (!EUlist.Contains(CountryName))
        {
            LogEvent("Non EU-Country: " + CountryName);
            Prefs.SetInt(PrefKeys.TC_Consent, 1);
            return;
        }
        LogEvent("EU-Country: " + CountryName);
        if (Prefs.GetInt(PrefKeys.TC_Consent, 0) != 0) return;
        ShowTermsDialog();
    }

    private void ShowTermsDialog()
    {
        string message = productName + " is Free to Play. Your use of " + productName
            + " is subject to our Terms of Services and Privacy Policy which can be found here. Tap OK to accept our Terms and Privacy Policy.";
        Engine.Services.Get<IDialogService>().Create("Terms and Condition", message)
            .AddButton("Ok", () =>
            {
                Prefs.SetInt(PrefKeys.TC_Consent, 1);
                LogEvent("User gave consent to Terms and Conditions");
            })
            .AddButton("Terms and Conditions", () =>
            {
                LogEvent("User Viewed Terms and Conditions");
                App.OpenUrl(privacyLink);
            })
            .SetDismissCallback(() => Log.Debug("dismiss listener"))
            .Show();
    }

    // ---- dialogs ---------------------------------------------------------------------------------------

    public void showExitMenu()
    {
        Engine.Services.Get<IDialogService>().Create("Exit Game", "Do you really want to exit")
            .AddButton("Yes", () =>
            {
                Log.Debug("User Exit from Menu.");
                LogEvent("User exit the game from main menu");
                // The engine writes the preferences before it quits.
                App.Quit();
            })
            .AddButton("No", () => Log.Debug("No do not exit this game"))
            .SetDismissCallback(() => Log.Debug("dismiss listener"))
            .Show();
    }

    public void showRateUsDialoug()
    {
        Engine.Services.Get<IDialogService>().Create("Rate Us", "If you like our game take a moment to rate it.")
            .AddButton("Yes", () =>
            {
                Log.Debug("User Rated from Rate Us Dialoug");
                LogEvent("User Rated from Rate Us Dialoug");
                App.OpenUrl(rateAppsLink);
            })
            .AddButton("No", () =>
            {
                Log.Debug("User Did not Rate");
                LogEvent("User Did not Rate");
            })
            .SetDismissCallback(() => Log.Debug("dismiss listener"))
            .Show();
    }

    private void LogEvent(string name)
    {
        if (IsReachable) Analytics.CustomEvent(name);
    }

    internal static void ResetForTests()
    {
        adsManager = null;
        rewardedHandlers = null;
    }
}
