/*
 * Holds the dotted text names under which GameSettings finds its values in the settings file. The
 * on-screen settings use one constant both for loading in the constructor and for storing in the
 * setter, so the two sides agree. Binding names are built per action by Keys and Pad from a prefix
 * and a fixed word. Changing a text here leaves a value saved under the old name unread, and that
 * setting falls back to its default.
 */
namespace SirenCity.Game.Settings;

/// <summary>The names of the values in settings.json.</summary>
public static class SettingsKeys
{
    /// <summary>
    /// The volumes are numbers from 0 to 1. A file value outside that range is refused, not
    /// clamped: 1.5 here loads as the default 1.
    /// </summary>
    public const string MasterVolume = "audio.masterVolume";
    public const string MusicVolume = "audio.musicVolume";
    public const string EffectsVolume = "audio.effectsVolume";

    public const string Fullscreen = "display.fullscreen";
    public const string WindowSize = "display.windowSize";
    /// <summary>
    /// Must be one of GameSettings.FrameRateCaps, with 0 for unlimited; 75 in the file loads as 60.
    /// </summary>
    public const string FrameRateCap = "display.frameRateCap";
    public const string VSync = "display.vsync";
    public const string Quality = "display.quality";
    public const string UiScale = "display.uiScale";
    public const string ReduceFlashing = "display.reduceFlashing";
    public const string CameraShake = "display.cameraShake";

    public const string PauseOnFocusLoss = "game.pauseOnFocusLoss";
    public const string Analytics = "game.analytics";
    public const string Offline = "game.offline";
    public const string SpeedUnits = "hud.speedUnits";
    public const string Minimap = "hud.minimap";
    public const string Ghost = "hud.ghost";
    /// <summary>"quit" (Escape in the menu quits, as the game always has) or "back" (it presses the screen's BACK).</summary>
    public const string EscapeInMenus = "menu.escape";

    public const string DeadZone = "controls.padDeadZone";
    public const string SteeringSensitivity = "controls.steeringSensitivity";
    public const string OnScreenControls = "controls.onScreen";

    /// <summary>"controls.keys.accelerate" …: a list of up to two key names.</summary>
    public static string Keys(ControlAction action) => "controls.keys." + Name(action);

    /// <summary>"controls.pad.handbrake" …: one pad button name.</summary>
    public static string Pad(PadAction action) => "controls.pad." + Name(action);

    public const string AdsProductName = "ads.productName";
    public const string AdsPackageName = "ads.packageName";
    public const string AdsBannerId = "ads.bannerAdId";
    public const string AdsInterstitialId = "ads.interstitialAdId";
    public const string AdsRewardedId = "ads.rewardedGameId";
    public const string AdsStorePagePrefix = "ads.storePagePrefix";
    public const string AdsRateAppsLink = "ads.rateAppsLink";
    /// <summary>
    /// Like the privacy list below, it must hold exactly eight allowed links; one bad entry sends
    /// the whole list back to the defaults.
    /// </summary>
    public const string AdsMoreAppsLinks = "ads.moreAppsLinks";
    public const string AdsPrivacyLinks = "ads.privacyLinks";
    public const string AdsPrivacyLink = "ads.privacyLink";
    public const string AdsGPlusLink = "ads.gPlusLink";
    public const string AdsFbLink = "ads.fbLink";
    public const string AdsTestingMode = "ads.testingMode";
    public const string AdsLaunchAccountName = "ads.launch_AccountName";
    /// <summary>
    /// An empty text counts as a value here, while a missing name gives the compiled-in choice.
    /// </summary>
    public const string AdsCountryOverride = "ads.CountryOverride";

    public const string LinkGamePage = "links.gamePage";
    public const string LinkDeveloperGames = "links.developerGames";
    public const string LinkSocialPage = "links.socialPage";
    public const string LinkSocialProfile = "links.socialProfile";
    public const string LinkMicroblog = "links.microblog";
    public const string LinkPrivacyPolicy = "links.privacyPolicy";

    /// <summary>
    /// The words are spelled out so that renaming an enum member does not change the file. An
    /// action without its own arm falls to "pause" and would share that entry, so a new action
    /// needs a new arm.
    /// </summary>
    private static string Name(ControlAction action) => action switch
    {
        ControlAction.Accelerate => "accelerate",
        ControlAction.BrakeReverse => "brakeReverse",
        ControlAction.SteerLeft => "steerLeft",
        ControlAction.SteerRight => "steerRight",
        ControlAction.Handbrake => "handbrake",
        ControlAction.LookBack => "lookBack",
        ControlAction.Lights => "lights",
        _ => "pause",
    };

    /// <summary>
    /// Handbrake, lookBack, lights and pause also occur among the key actions; the differing
    /// prefixes in Keys and Pad keep the entries apart.
    /// </summary>
    private static string Name(PadAction action) => action switch
    {
        PadAction.Handbrake => "handbrake",
        PadAction.LookBack => "lookBack",
        PadAction.Lights => "lights",
        _ => "pause",
    };
}
