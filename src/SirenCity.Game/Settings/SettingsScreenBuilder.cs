/*
 * Lays out the settings overlay in code and wires its widgets to a SettingsScreen object that
 * reacts to them. Build makes the hidden root and the screen object first, then the tabs and page
 * groups, then calls one method per page. Those methods store the widgets the screen must reach
 * later in its fields and point their callbacks at its methods. The helpers at the end create one
 * object or row and hand back its widget. No state is kept here between calls, and positions are
 * worked out from fixed numbers, so a new row has to be fitted in by hand.
 */
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Game.Settings;

/// <summary>
/// Builds the settings screen under a canvas as a hidden full-screen panel named "SettingsScreen"; show it
/// with <see cref="SettingsScreen.Open"/>. Build it after the panels it must cover (it draws above its
/// earlier siblings). Every control has a fixed object name ("SettingsMusic", "SettingsFullscreen",
/// "BindAccelerate0", "PadLights" …).
/// </summary>
public static class SettingsScreenBuilder
{
    // The card lies between the banner strip across the top (90 high), so the ad never covers the title,
    // and the bottom-left corner where the F3 frame-rate readout goes.
    private const float CardX = 140, CardY = 98, CardW = 1000, CardH = 596;
    // How far the pages sit below where their rows were laid out, to make room for the title and tabs.
    private const float PageShift = 24;
    /// <summary>
    /// The two columns of a row: labels are 420 wide and end at 620, controls run from 640 to 940.
    /// A slider's value text follows at 950 to 1040, still inside the card's right edge at 1140.
    /// </summary>
    private const float LabelX = 200, ControlX = 640, ControlW = 300;

    public static SettingsScreen Build(GameObject parentCanvas, Action? onClosed = null)
    {
        var root = parentCanvas.CreateChild("SettingsScreen");
        root.AddComponent(new PanelWidget
        {
            Rect = new UiRect(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight),
            Color = SettingsStyle.Backdrop, CornerRadius = 0, BlocksPointer = true,
        });
        // Hidden before anything is put under it, so the half-built screen is not shown.
        root.SetActive(false);
        // Created before the widgets because their callbacks bind to this instance, but attached
        // to the root only at the end.
        var screen = new SettingsScreen { Closed = onClosed };

        // Later siblings draw above earlier ones, so the card has to come before the title, tabs
        // and pages that lie on it.
        Panel(root, "SettingsCard", new UiRect(CardX, CardY, CardW, CardH), SettingsStyle.Card, 20, SettingsStyle.Outline);
        Text(root, "SettingsScreenTitle", new UiRect(CardX, CardY + 4, CardW, 40), "SETTINGS", 34, TextAlign.Center, SettingsStyle.Gold, bold: true);

        string[] tabNames = ["GENERAL", "DISPLAY", "CONTROLS", "ACCESSIBILITY"];
        string[] tabObjects = ["SettingsTabGeneral", "SettingsTabDisplay", "SettingsTabControls", "SettingsTabAccessibility"];
        // Tabs and Pages share one index with the two name arrays: entry p of each belongs to the
        // same page.
        screen.Tabs = new ButtonWidget[tabNames.Length];
        screen.Pages = new GameObject[tabNames.Length];
        for (int p = 0; p < tabNames.Length; p++)
        {
            // A for loop has one variable for all its passes, and the lambda reads it only when
            // clicked. Without this copy each tab would call ShowPage(4), one past the last page.
            int page = p;
            // Tabs start 210 apart and are 194 wide, so they span 228 to 1052, centred on the
            // card's middle at 640.
            screen.Tabs[p] = Button(root, tabObjects[p], new UiRect(228 + p * 210, CardY + 48, 194, 44), tabNames[p], () => screen.ShowPage(page), 22);
            screen.Pages[p] = Group(root, "SettingsPage" + tabNames[p][0] + tabNames[p][1..].ToLowerInvariant(), PageShift);
        }

        // The page constants must follow the order of tabNames, because tab p opens page p
        // whatever was built into it.
        BuildGeneral(screen.Pages[SettingsScreen.PageGeneral], screen);
        BuildDisplay(screen.Pages[SettingsScreen.PageDisplay], screen);
        BuildControls(screen.Pages[SettingsScreen.PageControls], screen);
        BuildAccessibility(screen.Pages[SettingsScreen.PageAccessibility], screen);

        // Belongs to the root, not to a page, so it stays when the tab changes. The root is not
        // shifted, hence PageShift is added by hand: the line starts at 602, and page content must
        // end above that.
        screen.Message = Text(root, "SettingsMessage", new UiRect(CardX + 20, 578 + PageShift, CardW - 40, 30), "", 20, TextAlign.Center, SettingsStyle.SubText);
        Button(root, "SettingsClose", new UiRect(540, 636, 200, 50), "BACK", screen.Close, 26, SettingsStyle.Secondary);
        // Attached last, when the tabs, pages and widget fields are filled, so code that runs on
        // attaching does not meet them null.
        root.AddComponent(screen);
        return screen;
    }

    // Eight rows a little closer than the other pages' rows, so the last one ends above the note line.
    private static void BuildGeneral(GameObject page, SettingsScreen screen)
    {
        const float rowH = 49;
        // Top of the current row. The first row uses it as it is and each later one advances it
        // inside the call, so the statement order is the order on screen. The eighth row starts at
        // 176 + 7 * 49 = 519 and ends at 563, which is 587 after the page shift.
        float y = 176;
        (screen.Master, screen.MasterValue) = SliderRow(page, "SettingsMaster", "MASTER VOLUME", y, 0f, 1f, 0.05f, screen.SetMaster, screen.Save);
        (screen.Music, screen.MusicValue) = SliderRow(page, "SettingsMusic", "MUSIC VOLUME", y += rowH, 0f, 1f, 0.05f, screen.SetMusic, screen.Save);
        (screen.Effects, screen.EffectsValue) = SliderRow(page, "SettingsEffects", "EFFECTS VOLUME", y += rowH, 0f, 1f, 0.05f, screen.SetEffects, screen.Save);
        screen.Units = ChoiceRow(page, "SettingsUnits", "SPEED UNITS", y += rowH, screen.ToggleUnits);
        screen.FocusPause = ChoiceRow(page, "SettingsPauseOnFocus", "PAUSE WHEN THE WINDOW IS LEFT", y += rowH, screen.ToggleFocusPause);
        screen.Analytics = ChoiceRow(page, "SettingsAnalytics", "ANALYTICS (KEPT ON THIS COMPUTER)", y += rowH, screen.ToggleAnalytics);
        screen.Offline = ChoiceRow(page, "SettingsOffline", "OFFLINE MODE (NO ADS OR VIDEOS)", y += rowH, screen.ToggleOffline);
        screen.RemoveAdsButton = ChoiceRow(page, "SettingsRemoveAds", "ADS (REWARDED VIDEOS STAY)", y += rowH, screen.RemoveAds);
    }

    // Seven rows as close as the general page's, so the hint still ends above the note line.
    private static void BuildDisplay(GameObject page, SettingsScreen screen)
    {
        const float rowH = 49;
        float y = 176;
        screen.ScreenMode = ChoiceRow(page, "SettingsFullscreen", "SCREEN", y, screen.ToggleFullscreen);
        screen.WindowSizeButton = ChoiceRow(page, "SettingsWindowSize", "WINDOW SIZE", y += rowH, screen.NextWindowSize);
        screen.FrameCap = ChoiceRow(page, "SettingsFrameCap", "FRAME RATE CAP", y += rowH, screen.NextFrameCap);
        screen.VSync = ChoiceRow(page, "SettingsVSync", "VSYNC", y += rowH, screen.ToggleVSync);
        screen.Quality = ChoiceRow(page, "SettingsQuality", "GRAPHICS QUALITY", y += rowH, screen.NextQuality);
        screen.Minimap = ChoiceRow(page, "SettingsMinimap", "MINIMAP", y += rowH, screen.ToggleMinimap);
        screen.Ghost = ChoiceRow(page, "SettingsGhost", "GHOST OF YOUR BEST RUN", y += rowH, screen.ToggleGhost);
        // Here y is still the top of the last row, 470, so the hint starts at 521 and ends at 567,
        // or 591 after the page shift. One more row would push it over the note line at 602.
        Text(page, "SettingsQualityHint", new UiRect(LabelX, y + rowH + 2, 880, 46),
            "LOW: no shadows, fewer particles, a shorter view; keeps 60 fps on weak machines.\nFull screen uses the desktop's resolution.",
            18, TextAlign.Left, SettingsStyle.SubText);
    }

    private static void BuildControls(GameObject page, SettingsScreen screen)
    {
        // The titles sit 40 above top, at 166; the page shift brings them to 190, exactly where
        // the tabs end.
        const float left = 170, right = 760, top = 206, row = 40;
        Text(page, "KeyboardTitle", new UiRect(left, top - 40, 540, 30), "KEYBOARD  (click, then press a key)", 20, TextAlign.Left, SettingsStyle.Gold, bold: true);
        var actions = Enum.GetValues<ControlAction>();
        // The first index is the position in the Enum.GetValues list, which is sorted by value,
        // and not the enum value itself. Code reading this array has to use the same order.
        screen.KeyButtons = new ButtonWidget[actions.Length, ControlBindings.SlotsPerAction];
        for (int a = 0; a < actions.Length; a++)
        {
            var action = actions[a];
            float y = top + a * row;
            Text(page, "KeyLabel" + action, new UiRect(left, y + 6, 210, 28), ControlNames.Of(action), 19, TextAlign.Left, SettingsStyle.Text);
            for (int s = 0; s < ControlBindings.SlotsPerAction; s++)
            {
                // Copied for the same reason as the tab index; action needs no copy because it is
                // declared anew in each pass.
                int slot = s;
                // The label stays empty here, for the screen to fill in. Slots start at 390 and
                // 548; a third would run from 706 to 856 and cover the gamepad column at 760.
                screen.KeyButtons[a, s] = Button(page, $"Bind{action}{s}", new UiRect(left + 220 + s * 158, y, 150, 36), "", () => screen.BeginRebind(action, slot), 18, SettingsStyle.CardLight);
            }
        }
        // Follows the last action's row, so it moves down with each action added. With eight
        // actions it ends at 572, or 596 after the shift; a ninth would reach the note line.
        Button(page, "SettingsResetControls", new UiRect(left, top + actions.Length * row + 6, 250, 40), "RESET CONTROLS", screen.ResetControls, 18, SettingsStyle.Muted);

        Text(page, "PadTitle", new UiRect(right, top - 40, 360, 30), "GAMEPAD", 20, TextAlign.Left, SettingsStyle.Gold, bold: true);
        var padActions = Enum.GetValues<PadAction>();
        screen.PadButtons = new ButtonWidget[padActions.Length];
        for (int p = 0; p < padActions.Length; p++)
        {
            var action = padActions[p];
            float y = top + p * row;
            Text(page, "PadLabel" + action, new UiRect(right, y + 6, 190, 28), ControlNames.Of(action), 19, TextAlign.Left, SettingsStyle.Text);
            screen.PadButtons[p] = Button(page, "Pad" + action, new UiRect(right + 200, y, 160, 36), "", () => screen.BeginPadRebind(action), 18, SettingsStyle.CardLight);
        }
        // Placed below exactly four gamepad rows, whatever the length of padActions. A fifth row
        // would start at 366 and lie under this text at 368, so both this line and sy depend on
        // that count.
        Text(page, "PadSticks", new UiRect(right, top + 4 * row + 2, 380, 24), "Triggers drive and brake; the left stick steers.", 16, TextAlign.Left, SettingsStyle.SubText);

        float sy = top + 4 * row + 36;
        Text(page, "DeadZoneLabel", new UiRect(right, sy, 360, 26), "STICK DEAD ZONE", 19, TextAlign.Left, SettingsStyle.Text);
        (screen.DeadZone, screen.DeadZoneValue) = Slider(page, "SettingsDeadZone", right, sy + 28, 220, 0f, GameSettings.MaxDeadZone, 0.01f, screen.SetDeadZone, screen.Save);
        Text(page, "SensitivityLabel", new UiRect(right, sy + 80, 360, 26), "STEERING SENSITIVITY", 19, TextAlign.Left, SettingsStyle.Text);
        (screen.Sensitivity, screen.SensitivityValue) = Slider(page, "SettingsSensitivity", right, sy + 108, 220,
            GameSettings.MinSensitivity, GameSettings.MaxSensitivity, 0.05f, screen.SetSensitivity, screen.Save);
    }

    // Five rows a little closer than the display page's, so the hint still ends above the note line.
    private static void BuildAccessibility(GameObject page, SettingsScreen screen)
    {
        const float rowH = 50;
        float y = 180;
        (screen.UiScale, screen.UiScaleValue) = SliderRow(page, "SettingsUiScale", "UI SCALE (HUD, MENUS, DIALOGS)", y,
            GameSettings.MinUiScale, GameSettings.MaxUiScale, 0.05f, screen.SetUiScale, screen.Save);
        screen.OnScreen = ChoiceRow(page, "SettingsOnScreenControls", "ON-SCREEN CONTROLS", y += rowH, screen.NextOnScreenControls);
        screen.ReduceFlashing = ChoiceRow(page, "SettingsReduceFlashing", "REDUCE FLASHING", y += rowH, screen.ToggleReduceFlashing);
        screen.CameraShake = ChoiceRow(page, "SettingsCameraShake", "CAMERA SHAKE", y += rowH, screen.ToggleCameraShake);
        screen.EscapeInMenus = ChoiceRow(page, "SettingsEscapeInMenus", "ESCAPE IN MENUS", y += rowH, screen.ToggleEscapeInMenus);
        // The last row starts at 380, so this begins at 432 and its 136 of height end at 568, or
        // 592 after the page shift.
        Text(page, "SettingsAccessibilityHint", new UiRect(LabelX, y + rowH + 2, 880, 136),
            "AUTO shows the touch wheel, arrows and pedals while the mouse or a touch screen drives,\nand hides them while the keyboard or a gamepad does.\n" +
            "The police lights never wash the street faster than 3 times a second;\nREDUCE FLASHING keeps their light on the lamps alone.\n" +
            "CAMERA SHAKE jolts the view for a moment when the car hits something hard.",
            18, TextAlign.Left, SettingsStyle.SubText);
    }

    // ---- rows and widgets ---------------------------------------------------------------------

    private static ButtonWidget ChoiceRow(GameObject page, string name, string label, float y, Action onClick)
    {
        Text(page, name + "Label", new UiRect(LabelX, y + 10, 420, 30), label, 21, TextAlign.Left, SettingsStyle.Text);
        // The button shows the setting's current value, so it starts blank and is returned for the
        // caller to store in the screen, which can then write the text.
        return Button(page, name, new UiRect(ControlX, y, ControlW, 44), "", onClick, 21, SettingsStyle.CardLight);
    }

    /// <summary>
    /// The callback changed receives the slider's new value, while committed takes none; the
    /// callers pass a setter for the first and screen.Save for the second.
    /// </summary>
    private static (SliderWidget, TextWidget) SliderRow(GameObject page, string name, string label, float y,
        float min, float max, float step, Action<float> changed, Action committed)
    {
        Text(page, name + "Label", new UiRect(LabelX, y + 10, 420, 30), label, 21, TextAlign.Left, SettingsStyle.Text);
        return Slider(page, name, ControlX, y, ControlW, min, max, step, changed, committed);
    }

    /// <summary>A "-" button, the slider, a "+" button and the value text, in one line 44 high.</summary>
    private static (SliderWidget, TextWidget) Slider(GameObject page, string name, float x, float y, float width,
        float min, float max, float step, Action<float> changed, Action committed)
    {
        const float buttonW = 40;
        // Only the track, fill and knob are children of this object, so their rects count from the
        // slider's own corner. The two buttons and the value text belong to the page and use its
        // coordinates.
        var sliderObject = page.CreateChild(name);
        var slider = new SliderWidget
        {
            Rect = new UiRect(x + buttonW + 10, y, width - 2 * (buttonW + 10), 44),
            Min = min, Max = max, Step = step,
            ValueChanged = changed,
            Committed = _ => committed(),
        };
        // The buttons and their gaps take 50 on each side: a width of 300 leaves a track of 200,
        // and the gamepad sliders' 220 leaves 120.
        float trackW = slider.Rect.Width;
        sliderObject.AddComponent(slider);
        Panel(sliderObject, "Track", new UiRect(0, 16, trackW, 12), SettingsStyle.Track, 6, null);
        // Fill and knob are given to the slider with only a starting rect. They are created after
        // the track so that they draw over it, the knob on top.
        slider.Fill = Panel(sliderObject, "Fill", new UiRect(0, 16, 0, 12), SettingsStyle.Primary, 6, null);
        slider.Knob = Panel(sliderObject, "Knob", new UiRect(0, 6, 22, 32), SettingsStyle.Text, 8, SettingsStyle.Outline);

        // Reads the value at the moment of the click and moves it by two steps: a volume with step
        // 0.05 goes from 0.5 to 0.4.
        Button(page, name + "Down", new UiRect(x, y + 2, buttonW, 40), "-", () => slider.SetByPlayer(slider.Value - step * 2, commit: true), 26, SettingsStyle.Muted);
        Button(page, name + "Up", new UiRect(x + width - buttonW, y + 2, buttonW, 40), "+", () => slider.SetByPlayer(slider.Value + step * 2, commit: true), 26, SettingsStyle.Muted);
        var value = Text(page, name + "Value", new UiRect(x + width + 10, y + 10, 90, 28), "", 20, TextAlign.Left, SettingsStyle.Gold, bold: true);
        return (slider, value);
    }

    private static GameObject Group(GameObject parent, string name, float shiftDown)
    {
        var o = parent.CreateChild(name);
        // A transparent panel without size, there only for its offset: the children's rects count
        // from it, which moves a whole page down without touching its rows.
        o.AddComponent(new PanelWidget { Rect = new UiRect(0, shiftDown, 0, 0), Color = Rgba.Transparent, CornerRadius = 0 });
        return o;
    }

    private static PanelWidget Panel(GameObject parent, string name, UiRect rect, Rgba color, float radius, Rgba? outline) =>
        parent.CreateChild(name).AddComponent(new PanelWidget { Rect = rect, Color = color, CornerRadius = radius, Outline = outline });

    private static TextWidget Text(GameObject parent, string name, UiRect rect, string text, float size, TextAlign align, Rgba color, bool bold = false) =>
        parent.CreateChild(name).AddComponent(new TextWidget { Rect = rect, Text = text, FontSize = size, Align = align, Color = color, Bold = bold });

    /// <summary>
    /// The colour is nullable because a static readonly field cannot be a default parameter value;
    /// leaving it out gives Muted.
    /// </summary>
    private static ButtonWidget Button(GameObject parent, string name, UiRect rect, string label, Action onClick, float fontSize, Rgba? color = null) =>
        parent.CreateChild(name).AddComponent(new ButtonWidget
        {
            Rect = rect, Label = label, OnClick = onClick, FontSize = fontSize, CornerRadius = 10,
            Color = color ?? SettingsStyle.Muted, LabelColor = SettingsStyle.Text,
        });
}
