/*
 * Shows the player's settings and turns presses and slider moves into changes of GameSettings.
 * Toggles and pickers go through Change, which sets the value, applies the settings to the engine,
 * saves and redraws. Slider setters only store the value, pushing volumes and UI scale to the
 * engine; the file is written by Save or when the screen is disabled. Update compares revision
 * numbers, so changes made elsewhere show up too. A rebind sets waitingFor and arms a capture in
 * the UI, and the two must be ended together. The widget fields must be filled before the screen
 * is enabled.
 */
using System.Globalization;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Game.Settings;

/// <summary>
/// The settings screen: general (master, music and effects volumes, units, focus pause, analytics,
/// offline, ads), display (full screen or a window size, frame-rate cap, vsync, quality, minimap, ghost),
/// controls (keys and pad buttons to rebind, stick dead zone and steering sensitivity) and accessibility
/// (UI scale, when the on-screen touch controls show, reduced flashing). Every change applies at once and is saved. Opened
/// from the menu's settings panel and from the pause panel; Escape or BACK closes it. Built by
/// <see cref="SettingsScreenBuilder"/>.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>
    /// The page numbers are indexes into Pages and Tabs, so both arrays must keep this order.
    /// </summary>
    public const int PageGeneral = 0;
    public const int PageDisplay = 1;
    public const int PageControls = 2;
    public const int PageAccessibility = 3;

    internal GameObject[] Pages = [];
    internal ButtonWidget[] Tabs = [];
    internal SliderWidget Master = null!, Music = null!, Effects = null!, DeadZone = null!, Sensitivity = null!, UiScale = null!;
    internal TextWidget MasterValue = null!, MusicValue = null!, EffectsValue = null!, DeadZoneValue = null!, SensitivityValue = null!, UiScaleValue = null!;
    internal ButtonWidget OnScreen = null!, ReduceFlashing = null!, CameraShake = null!, EscapeInMenus = null!;
    internal ButtonWidget Units = null!, Minimap = null!, Ghost = null!, FocusPause = null!, Analytics = null!, Offline = null!, RemoveAdsButton = null!;
    internal ButtonWidget ScreenMode = null!, WindowSizeButton = null!, FrameCap = null!, VSync = null!, Quality = null!;
    /// <summary>
    /// Indexed by the action's enum number, then by slot; the rows must follow the order of
    /// ControlAction.
    /// </summary>
    internal ButtonWidget[,] KeyButtons = new ButtonWidget[0, 0];
    /// <summary>
    /// Indexed by the enum number of PadAction.
    /// </summary>
    internal ButtonWidget[] PadButtons = [];
    internal TextWidget Message = null!;

    private GameSettings settings = null!;
    /// <summary>
    /// Revision starts at 0 and counts up, so -1 marks that nothing has been shown yet.
    /// </summary>
    private int shownRevision = -1;
    /// <summary>
    /// Name of the action being rebound, or null when idle; the code tests it only for null.
    /// </summary>
    private string? waitingFor;

    /// <summary>Runs after the screen closed (the panel that opened it shows again).</summary>
    public Action? Closed { get; set; }

    public int Page { get; private set; }

    /// <summary>True while a key or button press is awaited for a binding.</summary>
    public bool IsWaitingForInput => waitingFor != null;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>
    /// GameSettings.Register must have put the settings into the services before this runs.
    /// </summary>
    public override void Awake() => settings = Engine.Services.Get<GameSettings>();

    public override void OnEnable()
    {
        Engine.Ui.BackHandler = OnBack;
        // Page keeps its value while the screen is closed, so it opens again on the page last
        // shown.
        ShowPage(Page);
        Refresh();
    }

    public override void OnDisable()
    {
        // A capture left armed would let a later press change a binding with the screen gone.
        CancelWaiting();
        // Clears the handler only while it is still this screen's own, so one set by something
        // else in the meantime stays.
        if (Engine.Ui.BackHandler == OnBack) Engine.Ui.BackHandler = null;
        // Slider moves may not have reached the file yet; this writes them, and does nothing when
        // nothing changed.
        settings.Save();
    }

    public override void Update()
    {
        if (settings.Revision != shownRevision) Refresh();
    }

    public void Open() => GameObject.SetActive(true);

    // The note line under a page says this until something happens there.
    private static string PageHint(int page) =>
        page == PageGeneral ? "The SOUND button in the menu still mutes everything at once." : "";

    public void Close()
    {
        // A second call stops here, so Closed runs once per closing.
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        Closed?.Invoke();
    }

    public void ShowPage(int page)
    {
        CancelWaiting();
        // Page 9 of four becomes 3. Pages must not be empty: Math.Clamp throws when the upper
        // bound is below the lower.
        Page = Math.Clamp(page, 0, Pages.Length - 1);
        // A note from another page (a reset, a rebind) does not stay over this one.
        Message.Text = PageHint(Page);
        for (int p = 0; p < Pages.Length; p++)
        {
            Pages[p].SetActive(p == Page);
            Tabs[p].Color = p == Page ? SettingsStyle.Primary : SettingsStyle.Muted;
            Tabs[p].LabelColor = p == Page ? SettingsStyle.PrimaryText : SettingsStyle.Text;
        }
    }

    // ---- general ----------------------------------------------------------------------------

    internal void SetMaster(float v)
    {
        settings.MasterVolume = v;
        // Reads the value back because the setter limits it to 0..1 and replaces a non-finite
        // number. The percentage text follows at the next Update, through the raised revision.
        Engine.Audio.MasterVolume = settings.MasterVolume;
    }

    internal void SetMusic(float v)
    {
        settings.MusicVolume = v;
        Engine.Audio.MusicVolume = settings.MusicVolume;
    }

    internal void SetEffects(float v)
    {
        settings.EffectsVolume = v;
        Engine.Audio.EffectsVolume = settings.EffectsVolume;
    }

    internal void Save() => settings.Save();

    public void ToggleUnits() => Change(() => settings.SpeedUnits =
        settings.SpeedUnits == SpeedUnit.KilometresPerHour ? SpeedUnit.MilesPerHour : SpeedUnit.KilometresPerHour);

    public void ToggleMinimap() => Change(() => settings.Minimap = !settings.Minimap);

    public void ToggleGhost() => Change(() => settings.Ghost = !settings.Ghost);

    public void ToggleFocusPause() => Change(() => settings.PauseOnFocusLoss = !settings.PauseOnFocusLoss);

    public void ToggleAnalytics() => Change(() => settings.Analytics = !settings.Analytics);

    public void ToggleOffline()
    {
        Change(() => settings.Offline = !settings.Offline);
        // Being offline is the setting or the option, so under --offline the toggle changes only
        // what is saved; the note tells the player so.
        if (settings.OfflineByOption)
            Message.Text = settings.Offline
                ? "Offline is saved; this run is offline anyway (--offline)."
                : "Online from the next start without --offline; this run stays offline.";
    }

    /// <summary>
    /// Asks the ad manager to remove the ads: interstitials stop at once, the banner shown now stays until
    /// the next start, rewarded videos still play when asked for.
    /// </summary>
    public void RemoveAds()
    {
        CancelWaiting();
        var ads = Services.AdsManager.adsManager;
        // Nothing happens without an ad manager or when the ads are already gone.
        if (ads == null || ads.areAdsRemoved()) return;
        ads.removeAds();
        Message.Text = "Ads removed: no more full-screen ads; the banner goes at the next start. Videos for cars still play.";
        // No setting changes here, so the revision stays the same and Update would not redraw the
        // button.
        Refresh();
    }

    // ---- display ----------------------------------------------------------------------------

    // Under --fullscreen the screen is full until the player picks otherwise here.
    public void ToggleFullscreen() => Change(() =>
    {
        // Read before the option is cleared. With --fullscreen and a saved "windowed", full is
        // true and the result is a window; read afterwards it would be false and the screen would
        // stay full.
        bool full = settings.IsFullscreen;
        settings.FullscreenByOption = false;
        settings.Fullscreen = !full;
    });

    public void NextWindowSize() => Change(() =>
    {
        var choices = WindowSize.Choices;
        // The last size wraps to the first. A size not in the list gives index -1, which also
        // leads to the first.
        settings.WindowSize = choices[(Array.IndexOf(choices, settings.WindowSize) + 1) % choices.Length];
        // Picking a size means playing in a window of that size.
        settings.FullscreenByOption = false;
        settings.Fullscreen = false;
    });

    public void NextFrameCap() => Change(() =>
    {
        var caps = GameSettings.FrameRateCaps;
        // Steps 30, 60, 120, 144, 0 (unlimited), then 30 again: 144 is index 3, 0 is index 4, and
        // 5 % 5 is 0.
        settings.FrameRateCap = caps[(Array.IndexOf(caps, settings.FrameRateCap) + 1) % caps.Length];
    });

    public void ToggleVSync() => Change(() => settings.VSync = !settings.VSync);

    /// <summary>
    /// Relies on the qualities being numbered 0 to 2; the divisor must grow with the enum.
    /// </summary>
    public void NextQuality() => Change(() => settings.Quality = (GraphicsQuality)(((int)settings.Quality + 1) % 3));

    // ---- accessibility ----------------------------------------------------------------------

    internal void SetUiScale(float v)
    {
        settings.UiScale = v;
        // The setter limits the scale and rounds it to hundredths, so 1.234 reaches the UI as
        // 1.23.
        Engine.Ui.Scale = settings.UiScale;
    }

    /// <summary>
    /// Auto, Always, Never, then Auto again: (2 + 1) % 3 is 0. A fourth value would need a larger
    /// divisor.
    /// </summary>
    public void NextOnScreenControls() => Change(() => settings.OnScreenControls = (OnScreenControls)(((int)settings.OnScreenControls + 1) % 3));

    public void ToggleReduceFlashing() => Change(() => settings.ReduceFlashing = !settings.ReduceFlashing);

    public void ToggleCameraShake() => Change(() => settings.CameraShake = !settings.CameraShake);

    public void ToggleEscapeInMenus() => Change(() => settings.EscapeGoesBack = !settings.EscapeGoesBack);

    // ---- controls ---------------------------------------------------------------------------

    /// <summary>Waits for the next key for one slot of an action; Escape cancels.</summary>
    public void BeginRebind(ControlAction action, int slot)
    {
        // Must come before waitingFor is set: it ends an earlier wait and gives that button its
        // label back, and would otherwise cancel the new one.
        CancelWaiting();
        waitingFor = $"{ControlNames.Of(action)}";
        var button = KeyButtons[(int)action, slot];
        // The label and colour last until the wait ends, because Refresh leaves the binding
        // buttons alone while waitingFor is set.
        button.Label = "PRESS A KEY";
        button.Color = SettingsStyle.Waiting;
        Message.Text = $"Press the new key for {ControlNames.Of(action)}. Esc cancels.";
        Engine.Ui.CaptureNextPress(key => OnKeyForBinding(action, slot, key));
    }

    /// <summary>Waits for the next pad button for a pad action; Escape cancels.</summary>
    public void BeginPadRebind(PadAction action)
    {
        CancelWaiting();
        waitingFor = ControlNames.Of(action);
        var button = PadButtons[(int)action];
        button.Label = "PRESS A BUTTON";
        button.Color = SettingsStyle.Waiting;
        Message.Text = $"Press the gamepad button for {ControlNames.Of(action)}. Esc cancels.";
        ArmPadCapture(action);
    }

    public void ResetControls()
    {
        CancelWaiting();
        settings.ResetControls();
        // Needed even for a reset, since the engine holds its own alias for the lights keys and
        // button.
        settings.Apply(Engine);
        settings.Save();
        Message.Text = "Controls are back to the defaults.";
        Refresh();
    }

    /// <summary>
    /// Only stored: unlike the volumes, neither the dead zone nor the sensitivity is among the
    /// values Apply copies to the engine.
    /// </summary>
    internal void SetDeadZone(float v) => settings.DeadZone = v;

    internal void SetSensitivity(float v) => settings.SteeringSensitivity = v;

    private void OnKeyForBinding(ControlAction action, int slot, Key key)
    {
        // Cleared first so that the Refresh at the end redraws the binding buttons.
        waitingFor = null;
        // Escape is checked before Rebind, so it cancels and is not offered as a binding.
        if (key == Key.Escape) Message.Text = "No change.";
        else if (!settings.Rebind(action, slot, key, out var swapped))
            Message.Text = $"{ControlNames.Of(key)} is kept for the game's own use; choose another key.";
        else
        {
            Message.Text = swapped is { } other
                ? $"{ControlNames.Of(key)} now drives {ControlNames.Of(action)}; {ControlNames.Of(other)} got its old key."
                : $"{ControlNames.Of(key)} now drives {ControlNames.Of(action)}.";
            // Renews the lights alias, which may have changed through either side of a swap.
            settings.Apply(Engine);
            settings.Save();
        }
        // Runs after a cancel or a refusal too, to replace the "PRESS A KEY" label.
        Refresh();
    }

    private void ArmPadCapture(PadAction action) =>
        Engine.Ui.CaptureNextPress(
            key =>
            {
                // A keyboard key other than Escape does not end the wait for a pad button; the
                // capture takes one press, so it is armed again.
                if (key != Key.Escape) { ArmPadCapture(action); return; }
                waitingFor = null;
                Message.Text = "No change.";
                Refresh();
            },
            button =>
            {
                waitingFor = null;
                // On refusal the binding stays as it was and the wait is over; the player has to
                // start the rebind again.
                if (!settings.Rebind(action, button, out var swapped))
                    Message.Text = button == PadButton.East
                        ? "B is the back button; choose another button."
                        : $"{ControlNames.Of(button)} moves through the menus; choose another button.";
                else
                {
                    Message.Text = swapped is { } other
                        ? $"{ControlNames.Of(button)} is now {ControlNames.Of(action)}; {ControlNames.Of(other)} got the old button."
                        : $"{ControlNames.Of(button)} is now {ControlNames.Of(action)}.";
                    settings.Apply(Engine);
                    settings.Save();
                }
                Refresh();
            });

    private void CancelWaiting()
    {
        // With nothing awaited this does nothing, so callers need not check first.
        if (waitingFor == null) return;
        // Must be null before Refresh, or the button would keep its waiting label.
        waitingFor = null;
        Engine.Ui.CancelCapture();
        Refresh();
    }

    // Escape while waiting is taken by the capture; otherwise it closes the screen.
    private bool OnBack()
    {
        if (!IsActiveAndEnabled) return false;
        Close();
        return true;
    }

    /// <summary>
    /// The common path for a discrete change. Apply pushes its whole set of values, not just the
    /// changed one, and must follow the change to pick it up.
    /// </summary>
    private void Change(Action change)
    {
        CancelWaiting();
        change();
        settings.Apply(Engine);
        settings.Save();
        Refresh();
    }

    /// <summary>Shows every value as it is now.</summary>
    public void Refresh()
    {
        // Remembers the revision being drawn, so Update does not draw it again.
        shownRevision = settings.Revision;
        // A slider under the pointer keeps its own position; the texts below still follow the
        // stored value.
        if (!Master.IsDragging) Master.Value = settings.MasterVolume;
        if (!Music.IsDragging) Music.Value = settings.MusicVolume;
        if (!UiScale.IsDragging) UiScale.Value = settings.UiScale;
        if (!Effects.IsDragging) Effects.Value = settings.EffectsVolume;
        if (!DeadZone.IsDragging) DeadZone.Value = settings.DeadZone;
        if (!Sensitivity.IsDragging) Sensitivity.Value = settings.SteeringSensitivity;
        MasterValue.Text = Percent(settings.MasterVolume);
        MusicValue.Text = Percent(settings.MusicVolume);
        UiScaleValue.Text = Percent(settings.UiScale);
        OnScreen.Label = GameSettings.OnScreenName(settings.OnScreenControls).ToUpperInvariant();
        ReduceFlashing.Label = OnOff(settings.ReduceFlashing);
        CameraShake.Label = OnOff(settings.CameraShake);
        EscapeInMenus.Label = settings.EscapeGoesBack ? "GO BACK" : "QUIT";
        EffectsValue.Text = Percent(settings.EffectsVolume);
        DeadZoneValue.Text = Percent(settings.DeadZone);
        // The invariant culture keeps the point on systems that write a decimal comma: 1.5 shows
        // as "1.50x".
        SensitivityValue.Text = settings.SteeringSensitivity.ToString("0.00", CultureInfo.InvariantCulture) + "x";

        Units.Label = settings.SpeedUnits == SpeedUnit.MilesPerHour ? "MPH" : "KM/H";
        Minimap.Label = settings.Minimap ? "SHOWN" : "HIDDEN";
        Ghost.Label = settings.Ghost ? "SHOWN" : "HIDDEN";
        FocusPause.Label = OnOff(settings.PauseOnFocusLoss);
        Analytics.Label = OnOff(settings.Analytics);
        // The option wins over the saved setting, as it does in IsOffline.
        Offline.Label = settings.OfflineByOption ? "ON (--offline)" : OnOff(settings.Offline);
        RemoveAdsButton.Label = Services.AdsManager.adsManager is { } ads && ads.areAdsRemoved() ? "REMOVED" : "REMOVE ADS";

        // Uses the effective state, so a run under --fullscreen shows FULL SCREEN even when a
        // window is saved.
        ScreenMode.Label = settings.IsFullscreen ? "FULL SCREEN" : "WINDOWED";
        WindowSizeButton.Label = $"{settings.WindowSize.Width} x {settings.WindowSize.Height}";
        FrameCap.Label = settings.FrameRateCap == 0 ? "UNLIMITED" : settings.FrameRateCap.ToString(CultureInfo.InvariantCulture) + " FPS";
        VSync.Label = OnOff(settings.VSync);
        Quality.Label = GameSettings.QualityName(settings.Quality).ToUpperInvariant();

        // Keeps the "PRESS A KEY" prompt on its button during a wait. Code added below this line
        // is skipped then as well.
        if (waitingFor != null) return;
        for (int a = 0; a < KeyButtons.GetLength(0); a++)
            for (int s = 0; s < KeyButtons.GetLength(1); s++)
            {
                KeyButtons[a, s].Label = ControlNames.Of(settings.Bindings.KeyAt((ControlAction)a, s));
                KeyButtons[a, s].Color = SettingsStyle.CardLight;
            }
        for (int p = 0; p < PadButtons.Length; p++)
        {
            PadButtons[p].Label = ControlNames.Of(settings.Bindings.ButtonOf((PadAction)p));
            PadButtons[p].Color = SettingsStyle.CardLight;
        }
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    /// <summary>
    /// Rounds before the cast, which would cut the fraction off: 0.996 shows as 100%, not 99%.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
