using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.Analytics;
using SirenCity.Engine.Packages.Reachability;
using SirenCity.Engine.Storage;
using SirenCity.Game.Menu;
using SirenCity.Game.Services;

namespace SirenCity.Game.Settings;

/// <summary>
/// The player's settings, typed, over settings.json (kept apart from progress). Each value has a
/// compiled-in default and falls back to it on its own when the file lacks it or holds something
/// unusable; the rest of the file still counts. Setting a value stores it in memory at once; call
/// <see cref="Save"/> to write the file (the storage session also writes it at quit). The ad manager's
/// ids and links and the menu's link addresses are settings too (edited in the file, not on screen).
/// </summary>
public sealed class GameSettings
{
    public const float DefaultMasterVolume = 1f;
    public const float DefaultMusicVolume = 0.6f;
    public const float DefaultEffectsVolume = 0.8f;
    public const int DefaultFrameRateCap = 60;
    public const float DefaultDeadZone = 0.15f;
    public const float MaxDeadZone = 0.5f;
    public const float DefaultSensitivity = 1f;
    public const float MinSensitivity = 0.5f;
    public const float MaxSensitivity = 2f;
    public const float DefaultUiScale = 1f;
    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 1.5f;
    private const int AdLinkCount = 8;

    /// <summary>The frame-rate caps offered; 0 = unlimited.</summary>
    public static readonly int[] FrameRateCaps = [30, 60, 120, 144, 0];

    private readonly SettingsFile file;
    private float masterVolume;
    private float musicVolume;
    private float effectsVolume;
    private bool fullscreen;
    private WindowSize windowSize;
    private int frameRateCap;
    private bool vSync;
    private GraphicsQuality quality;
    private bool pauseOnFocusLoss;
    private bool analytics;
    private bool offline;
    private SpeedUnit speedUnits;
    private bool minimap;
    private bool ghost;
    private float deadZone;
    private float sensitivity;
    private OnScreenControls onScreenControls;
    private float uiScale;
    private bool reduceFlashing;
    private bool cameraShake;
    private bool escapeGoesBack;

    public GameSettings(SettingsFile file)
    {
        this.file = file;
        masterVolume = file.Get(SettingsKeys.MasterVolume, DefaultMasterVolume, IsVolume);
        musicVolume = file.Get(SettingsKeys.MusicVolume, DefaultMusicVolume, IsVolume);
        effectsVolume = file.Get(SettingsKeys.EffectsVolume, DefaultEffectsVolume, IsVolume);
        fullscreen = file.Get(SettingsKeys.Fullscreen, false);
        windowSize = WindowSize.Parse(file.Get(SettingsKeys.WindowSize, WindowSize.Choices[0].ToString(), t => WindowSize.Parse(t) != null))
                     ?? WindowSize.Choices[0];
        frameRateCap = file.Get(SettingsKeys.FrameRateCap, DefaultFrameRateCap, c => Array.IndexOf(FrameRateCaps, c) >= 0);
        vSync = file.Get(SettingsKeys.VSync, true);
        quality = ParseQuality(file.Get(SettingsKeys.Quality, "high", t => ParseQuality(t) != null)) ?? GraphicsQuality.High;
        pauseOnFocusLoss = file.Get(SettingsKeys.PauseOnFocusLoss, true);
        analytics = file.Get(SettingsKeys.Analytics, true);
        offline = file.Get(SettingsKeys.Offline, false);
        speedUnits = file.Get(SettingsKeys.SpeedUnits, "kmh", t => t is "kmh" or "mph") == "mph" ? SpeedUnit.MilesPerHour : SpeedUnit.KilometresPerHour;
        minimap = file.Get(SettingsKeys.Minimap, true);
        ghost = file.Get(SettingsKeys.Ghost, true);
        deadZone = file.Get(SettingsKeys.DeadZone, DefaultDeadZone, v => v is >= 0f and <= MaxDeadZone);
        sensitivity = file.Get(SettingsKeys.SteeringSensitivity, DefaultSensitivity, v => v is >= MinSensitivity and <= MaxSensitivity);
        onScreenControls = ParseOnScreen(file.Get(SettingsKeys.OnScreenControls, "auto", t => ParseOnScreen(t) != null)) ?? OnScreenControls.Auto;
        uiScale = file.Get(SettingsKeys.UiScale, DefaultUiScale, v => v is >= MinUiScale and <= MaxUiScale);
        reduceFlashing = file.Get(SettingsKeys.ReduceFlashing, false);
        cameraShake = file.Get(SettingsKeys.CameraShake, true);
        escapeGoesBack = file.Get(SettingsKeys.EscapeInMenus, "quit", t => t is "quit" or "back") == "back";
        Bindings = LoadBindings(file);
        Ads = LoadAds(file);
        Links = LoadLinks(file);
    }

    /// <summary>Settings that live in memory only, with every default (tests, the bench, tools).</summary>
    public static GameSettings InMemory(Engine.Diagnostics.Log log) => new(new SettingsFile(null, log));

    /// <summary>Goes up on every change; screens and HUD compare it instead of subscribing.</summary>
    public int Revision { get; private set; }

    /// <summary>The --offline option: offline whatever the setting says.</summary>
    public bool OfflineByOption { get; set; }

    /// <summary>The --fullscreen option: full screen for this run until the player picks a window (not saved).</summary>
    public bool FullscreenByOption { get; set; }

    /// <summary>Full screen now: the saved choice or the --fullscreen option.</summary>
    public bool IsFullscreen => fullscreen || FullscreenByOption;

    /// <summary>False when the host keeps analytics off whatever the setting says (no data folder of its own).</summary>
    public bool AnalyticsAllowed { get; set; } = true;

    public ControlBindings Bindings { get; }

    /// <summary>The ad manager's ids and links (the menu scene copies them onto its ad manager).</summary>
    public AdsSettings Ads { get; }

    /// <summary>The menu's six link addresses.</summary>
    public MenuLinks Links { get; }

    public bool IsSaved => !file.IsDirty;

    /// <summary>Scales every sound, music and effects alike, 0..1.</summary>
    public float MasterVolume { get => masterVolume; set => Store(ref masterVolume, Math.Clamp(Finite(value, DefaultMasterVolume), 0f, 1f), SettingsKeys.MasterVolume); }

    public float MusicVolume { get => musicVolume; set => Store(ref musicVolume, Math.Clamp(Finite(value, DefaultMusicVolume), 0f, 1f), SettingsKeys.MusicVolume); }

    public float EffectsVolume { get => effectsVolume; set => Store(ref effectsVolume, Math.Clamp(Finite(value, DefaultEffectsVolume), 0f, 1f), SettingsKeys.EffectsVolume); }

    public bool Fullscreen { get => fullscreen; set => Store(ref fullscreen, value, SettingsKeys.Fullscreen); }

    /// <summary>The window's size when not full screen; only <see cref="WindowSize.Choices"/> are taken.</summary>
    public WindowSize WindowSize
    {
        get => windowSize;
        set
        {
            if (Array.IndexOf(WindowSize.Choices, value) < 0 || value == windowSize) return;
            windowSize = value;
            file.Set(SettingsKeys.WindowSize, value.ToString());
            Revision++;
        }
    }

    /// <summary>Frames per second at most, one of <see cref="FrameRateCaps"/> (0 = unlimited).</summary>
    public int FrameRateCap
    {
        get => frameRateCap;
        set
        {
            if (Array.IndexOf(FrameRateCaps, value) < 0) return;
            Store(ref frameRateCap, value, SettingsKeys.FrameRateCap);
        }
    }

    public bool VSync { get => vSync; set => Store(ref vSync, value, SettingsKeys.VSync); }

    public GraphicsQuality Quality
    {
        get => quality;
        set => StoreEnum(ref quality, value, SettingsKeys.Quality, QualityName);
    }

    public bool PauseOnFocusLoss { get => pauseOnFocusLoss; set => Store(ref pauseOnFocusLoss, value, SettingsKeys.PauseOnFocusLoss); }

    public bool Analytics { get => analytics; set => Store(ref analytics, value, SettingsKeys.Analytics); }

    public bool Offline { get => offline; set => Store(ref offline, value, SettingsKeys.Offline); }

    public SpeedUnit SpeedUnits
    {
        get => speedUnits;
        set => StoreEnum(ref speedUnits, value, SettingsKeys.SpeedUnits, u => u == SpeedUnit.MilesPerHour ? "mph" : "kmh");
    }

    public bool Minimap { get => minimap; set => Store(ref minimap, value, SettingsKeys.Minimap); }

    /// <summary>A translucent ghost of the best run drives beside the car in a level won before.</summary>
    public bool Ghost { get => ghost; set => Store(ref ghost, value, SettingsKeys.Ghost); }

    /// <summary>Stick travel that counts as centred, 0..0.5.</summary>
    public float DeadZone { get => deadZone; set => Store(ref deadZone, Math.Clamp(Finite(value, DefaultDeadZone), 0f, MaxDeadZone), SettingsKeys.DeadZone); }

    /// <summary>Steering strength of the stick, 0.5..2 (1 = as the stick is).</summary>
    public float SteeringSensitivity
    {
        get => sensitivity;
        set => Store(ref sensitivity, Math.Clamp(Finite(value, DefaultSensitivity), MinSensitivity, MaxSensitivity), SettingsKeys.SteeringSensitivity);
    }

    /// <summary>When the on-screen touch controls show in a level (their wheel or buttons mode is the game's own).</summary>
    public OnScreenControls OnScreenControls
    {
        get => onScreenControls;
        set => StoreEnum(ref onScreenControls, value, SettingsKeys.OnScreenControls, OnScreenName);
    }

    /// <summary>Size of the HUD, menus and dialogs against the window, 0.75..1.5 (1 = as designed).</summary>
    public float UiScale
    {
        get => uiScale;
        set => Store(ref uiScale, MathF.Round(Math.Clamp(Finite(value, DefaultUiScale), MinUiScale, MaxUiScale) * 100f) / 100f, SettingsKeys.UiScale);
    }

    /// <summary>The light bars' lamps blink as ever but throw no coloured light on the street.</summary>
    public bool ReduceFlashing { get => reduceFlashing; set => Store(ref reduceFlashing, value, SettingsKeys.ReduceFlashing); }

    /// <summary>The chase view jolts for a moment when the car hits something hard.</summary>
    public bool CameraShake { get => cameraShake; set => Store(ref cameraShake, value, SettingsKeys.CameraShake); }

    /// <summary>
    /// Escape on a menu screen presses its BACK button instead of quitting the game. Off by default: the
    /// game has always quit on Escape in the menu.
    /// </summary>
    public bool EscapeGoesBack
    {
        get => escapeGoesBack;
        set
        {
            if (value == escapeGoesBack) return;
            escapeGoesBack = value;
            file.Set(SettingsKeys.EscapeInMenus, value ? "back" : "quit");
            Revision++;
        }
    }

    /// <summary>Rebinds a key (a key used by another action swaps); stores the changed actions.</summary>
    public bool Rebind(ControlAction action, int slot, Key key, out ControlAction? swappedWith)
    {
        if (!Bindings.Rebind(action, slot, key, out swappedWith)) return false;
        StoreKeys(action);
        if (swappedWith is { } other) StoreKeys(other);
        Revision++;
        return true;
    }

    public bool Rebind(PadAction action, PadButton button, out PadAction? swappedWith)
    {
        if (!Bindings.Rebind(action, button, out swappedWith)) return false;
        file.Set(SettingsKeys.Pad(action), button.ToString());
        if (swappedWith is { } other) file.Set(SettingsKeys.Pad(other), Bindings.ButtonOf(other).ToString());
        Revision++;
        return true;
    }

    /// <summary>Every key and button, the dead zone and the sensitivity back to the defaults.</summary>
    public void ResetControls()
    {
        Bindings.ResetToDefaults();
        foreach (var action in Enum.GetValues<ControlAction>()) StoreKeys(action);
        foreach (var action in Enum.GetValues<PadAction>()) file.Set(SettingsKeys.Pad(action), Bindings.ButtonOf(action).ToString());
        DeadZone = DefaultDeadZone;
        SteeringSensitivity = DefaultSensitivity;
        Revision++;
    }

    /// <summary>The settings as settings.json would hold them now (kept with a recorded run).</summary>
    public byte[] ToJson() => file.ToJson();

    /// <summary>Writes settings.json if anything changed.</summary>
    public void Save() => file.Flush();

    /// <summary>
    /// Makes these the engine's settings (with their ad and link values, which the menu and its ad
    /// manager read) and applies them. The engine's analytics and network status must be bound first.
    /// </summary>
    public void Register(GameEngine engine)
    {
        engine.Services.Set(this);
        engine.Services.Set(Ads);
        engine.Services.Set(Links);
        Apply(engine);
    }

    public bool IsOffline => offline || OfflineByOption;

    /// <summary>Analytics events are written: the setting is on and the host allows them.</summary>
    public bool AnalyticsOn => analytics && AnalyticsAllowed;

    /// <summary>Applies what takes effect at once: volumes, display, UI scale, analytics on/off, offline mode.</summary>
    public void Apply(GameEngine engine)
    {
        engine.Audio.MasterVolume = masterVolume;
        engine.Audio.MusicVolume = musicVolume;
        engine.Audio.EffectsVolume = effectsVolume;
        ApplyDisplay(engine.Display);
        ApplyLightsKey(engine.Input);
        engine.Ui.Scale = uiScale;
        engine.Services.Get<IAnalytics>().Enabled = AnalyticsOn;
        engine.Services.Get<INetworkStatus>().ForceOffline = IsOffline;
    }

    /// <summary>The light bars read H; the player's lights keys and pad button stand in for it.</summary>
    public void ApplyLightsKey(InputState input)
    {
        var b = Bindings;
        input.SetPressAlias(Key.H, b.KeyAt(ControlAction.Lights, 0), b.KeyAt(ControlAction.Lights, 1), b.ButtonOf(PadAction.Lights));
    }

    public void ApplyDisplay(DisplayRequest display)
    {
        display.Fullscreen = IsFullscreen;
        display.WindowWidth = windowSize.Width;
        display.WindowHeight = windowSize.Height;
        display.VSync = vSync;
        display.FrameRateCap = frameRateCap;
        display.Quality = quality;
    }

    public static string QualityName(GraphicsQuality q) => q switch
    {
        GraphicsQuality.Low => "low",
        GraphicsQuality.Medium => "medium",
        _ => "high",
    };

    public static string OnScreenName(OnScreenControls c) => c switch
    {
        OnScreenControls.Always => "always",
        OnScreenControls.Never => "never",
        _ => "auto",
    };

    private static OnScreenControls? ParseOnScreen(string text) => text switch
    {
        "auto" => OnScreenControls.Auto,
        "always" => OnScreenControls.Always,
        "never" => OnScreenControls.Never,
        _ => null,
    };

    private static GraphicsQuality? ParseQuality(string text) => text switch
    {
        "low" => GraphicsQuality.Low,
        "medium" => GraphicsQuality.Medium,
        "high" => GraphicsQuality.High,
        _ => null,
    };

    private static bool IsVolume(float v) => v is >= 0f and <= 1f;

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    private void Store(ref float field, float value, string key)
    {
        if (field == value) return;
        field = value;
        file.Set(key, value);
        Revision++;
    }

    private void Store(ref bool field, bool value, string key)
    {
        if (field == value) return;
        field = value;
        file.Set(key, value);
        Revision++;
    }

    private void Store(ref int field, int value, string key)
    {
        if (field == value) return;
        field = value;
        file.Set(key, value);
        Revision++;
    }

    // An enum is stored by its name in the file; a value the enum does not define is ignored.
    private void StoreEnum<T>(ref T field, T value, string key, Func<T, string> name) where T : struct, Enum
    {
        if (!Enum.IsDefined(value) || EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        file.Set(key, name(value));
        Revision++;
    }

    private void StoreKeys(ControlAction action)
    {
        var keys = Bindings.KeysOf(action);
        var names = new string[keys.Length];
        for (int i = 0; i < keys.Length; i++) names[i] = keys[i].ToString();
        file.Set(SettingsKeys.Keys(action), names);
    }

    private static ControlBindings LoadBindings(SettingsFile file)
    {
        var bindings = new ControlBindings();
        bindings.LoadKeys(action =>
        {
            var names = file.Get(SettingsKeys.Keys(action), Array.Empty<string>(), IsKeyList);
            if (!file.HasKey(SettingsKeys.Keys(action)) || names.Count == 0) return null;
            var keys = new Key[names.Count];
            for (int i = 0; i < names.Count; i++) keys[i] = ParseKey(names[i])!.Value;
            return keys;
        });
        foreach (var action in Enum.GetValues<PadAction>())
        {
            string name = file.Get(SettingsKeys.Pad(action), ControlBindings.DefaultButton(action).ToString(),
                n => ParseButton(n) is { } b && ControlBindings.IsBindable(b));
            bindings.LoadButton(action, ParseButton(name)!.Value);
        }
        return bindings;
    }

    private static bool IsKeyList(IReadOnlyList<string> names)
    {
        if (names.Count > ControlBindings.SlotsPerAction) return false;
        foreach (var n in names) if (ParseKey(n) == null) return false;
        return true;
    }

    // Names only: a number in the file must not pick a key by its position in the list.
    private static Key? ParseKey(string name) =>
        name.Length > 0 && !char.IsAsciiDigit(name[0]) && Enum.TryParse<Key>(name, ignoreCase: true, out var k)
        && Enum.IsDefined(k) && ControlBindings.IsBindable(k) ? k : null;

    private static PadButton? ParseButton(string name) =>
        name.Length > 0 && !char.IsAsciiDigit(name[0]) && Enum.TryParse<PadButton>(name, ignoreCase: true, out var b)
        && Enum.IsDefined(b) && ControlBindings.IsBindable(b) ? b : null;

    private static AdsSettings LoadAds(SettingsFile file)
    {
        var d = new AdsSettings();
        return new AdsSettings
        {
            ProductName = file.Get(SettingsKeys.AdsProductName, d.ProductName, IsText),
            PackageName = file.Get(SettingsKeys.AdsPackageName, d.PackageName, IsText),
            BannerAdId = file.Get(SettingsKeys.AdsBannerId, d.BannerAdId),
            InterstitialAdId = file.Get(SettingsKeys.AdsInterstitialId, d.InterstitialAdId),
            RewardedGameId = file.Get(SettingsKeys.AdsRewardedId, d.RewardedGameId),
            StorePagePrefix = file.Get(SettingsKeys.AdsStorePagePrefix, d.StorePagePrefix, UrlPolicy.IsAllowed),
            RateAppsLink = file.Get(SettingsKeys.AdsRateAppsLink, d.RateAppsLink, UrlPolicy.IsAllowed),
            MoreAppsLinks = [.. file.Get(SettingsKeys.AdsMoreAppsLinks, d.MoreAppsLinks, IsLinkList)],
            PrivacyLinks = [.. file.Get(SettingsKeys.AdsPrivacyLinks, d.PrivacyLinks, IsLinkList)],
            PrivacyLink = file.Get(SettingsKeys.AdsPrivacyLink, d.PrivacyLink, UrlPolicy.IsAllowed),
            GPlusLink = file.Get(SettingsKeys.AdsGPlusLink, d.GPlusLink, UrlPolicy.IsAllowed),
            FbLink = file.Get(SettingsKeys.AdsFbLink, d.FbLink, UrlPolicy.IsAllowed),
            TestingMode = file.Get(SettingsKeys.AdsTestingMode, d.TestingMode),
            LaunchAccountName = Enum.Parse<launchingAccountName>(file.Get(SettingsKeys.AdsLaunchAccountName, d.LaunchAccountName.ToString(),
                n => n.Length > 0 && !char.IsAsciiDigit(n[0]) && n[0] != '-' && Enum.TryParse<launchingAccountName>(n, out var a) && Enum.IsDefined(a))),
            CountryOverride = LoadCountry(file, d.CountryOverride),
        };
    }

    // Missing or unusable: the compiled-in choice (the system's region); an empty text means "no country".
    private static string? LoadCountry(SettingsFile file, string? fallback)
    {
        const string unusable = "\0";
        if (!file.HasKey(SettingsKeys.AdsCountryOverride)) return fallback;
        string value = file.Get(SettingsKeys.AdsCountryOverride, unusable);
        return value == unusable ? fallback : value;
    }

    private static MenuLinks LoadLinks(SettingsFile file)
    {
        var d = MenuLinks.Defaults;
        return new MenuLinks
        {
            GamePage = file.Get(SettingsKeys.LinkGamePage, d.GamePage, UrlPolicy.IsAllowed),
            DeveloperGames = file.Get(SettingsKeys.LinkDeveloperGames, d.DeveloperGames, UrlPolicy.IsAllowed),
            SocialPage = file.Get(SettingsKeys.LinkSocialPage, d.SocialPage, UrlPolicy.IsAllowed),
            SocialProfile = file.Get(SettingsKeys.LinkSocialProfile, d.SocialProfile, UrlPolicy.IsAllowed),
            Microblog = file.Get(SettingsKeys.LinkMicroblog, d.Microblog, UrlPolicy.IsAllowed),
            PrivacyPolicy = file.Get(SettingsKeys.LinkPrivacyPolicy, d.PrivacyPolicy, UrlPolicy.IsAllowed),
        };
    }

    private static bool IsText(string s) => !string.IsNullOrWhiteSpace(s);

    private static bool IsLinkList(IReadOnlyList<string> links)
    {
        if (links.Count != AdLinkCount) return false;
        foreach (var l in links) if (!UrlPolicy.IsAllowed(l)) return false;
        return true;
    }
}
