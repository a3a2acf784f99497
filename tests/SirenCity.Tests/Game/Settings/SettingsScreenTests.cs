/*
 * Drives the settings screen through a test host by clicking its named buttons, dragging its
 * slider and pressing keys. The constructor builds and opens the screen over settings kept in a
 * temporary folder, so every test starts with the screen showing. Results are checked in up to
 * three places: the label on the row, the live engine, and a second GameSettings read from the
 * file. The last test instead uses a whole game run, because it needs the ad manager.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Ui;
using SirenCity.Game;
using SirenCity.Game.Settings;
using SirenCity.Tests.Engine.Packages.App;
using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Game.Settings;

public sealed class SettingsScreenTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TestHost host;
    private readonly GameSettings settings;
    /// <summary>
    /// Stays null until the scene callback in the constructor has run, which happens inside
    /// LoadNow.
    /// </summary>
    private SettingsScreen screen = null!;
    /// <summary>
    /// Counts calls of the callback given to the builder, so a test can tell one closing from none
    /// or two.
    /// </summary>
    private int closed;

    /// <summary>
    /// The order matters: settings are registered before the scene is built, the scene is loaded
    /// before screen is used, and a frame runs after Open so the buttons are laid out before the
    /// first click.
    /// </summary>
    public SettingsScreenTests()
    {
        host = new TestHost();
        settings = new GameSettings(new SettingsFile(folder.Path, host.Log));
        settings.Register(host.Engine);
        host.Engine.Scenes.Register(0, "Menu", scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent(new Canvas());
            screen = SettingsScreenBuilder.Build(canvas, () => closed++);
        });
        host.Engine.Scenes.LoadNow(0);
        host.Frames(1);
        screen.Open();
        host.Frames(1);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Reads the file again without touching the live settings, so a value seen here has really
    /// been written.
    /// </summary>
    private GameSettings Reopened() => new(new SettingsFile(folder.Path, host.Log));

    /// <summary>
    /// The button must exist under this name; a misspelt or missing one throws and fails the test.
    /// </summary>
    private string Label(string button) => host.Button(button)!.Label;

    [Fact]
    public void Toggles_apply_at_once_and_are_saved()
    {
        // Every row starts at its default, so one click on each gives the opposite: miles per
        // hour, no pause, no analytics, offline.
        host.Click("SettingsUnits").Click("SettingsPauseOnFocus").Click("SettingsAnalytics").Click("SettingsOffline");
        Assert.Equal("MPH", Label("SettingsUnits"));
        Assert.Equal("OFF", Label("SettingsPauseOnFocus"));

        host.Click("SettingsTabDisplay").Click("SettingsMinimap");
        Assert.Equal("HIDDEN", Label("SettingsMinimap"));
        // One click moves the cap from 60 to its next choice, 120, and takes quality from High
        // round to Low.
        host.Click("SettingsFullscreen").Click("SettingsFrameCap").Click("SettingsVSync").Click("SettingsQuality");
        Assert.True(host.Engine.Display.Fullscreen, "full screen is asked of the window at once");
        Assert.Equal(120, host.Engine.Display.FrameRateCap);
        Assert.False(host.Engine.Display.VSync);
        Assert.Equal(GraphicsQuality.Low, host.Engine.Display.Quality);
        Assert.Equal("FULL SCREEN", Label("SettingsFullscreen"));

        // Picking a window size leaves full screen for a window of that size.
        host.Click("SettingsWindowSize");
        Assert.False(host.Engine.Display.Fullscreen);
        Assert.Equal((1600, 900), (host.Engine.Display.WindowWidth, host.Engine.Display.WindowHeight));

        // No Save call appears in the test; the screen itself must have written each change.
        var saved = Reopened();
        Assert.Equal(SpeedUnit.MilesPerHour, saved.SpeedUnits);
        Assert.False(saved.Minimap);
        Assert.False(saved.PauseOnFocusLoss);
        Assert.False(saved.Analytics);
        Assert.True(saved.Offline);
        Assert.Equal(new WindowSize(1600, 900), saved.WindowSize);
        Assert.Equal(120, saved.FrameRateCap);
        Assert.Equal(GraphicsQuality.Low, saved.Quality);
    }

    [Fact]
    public void Dragging_the_music_slider_sets_the_volume_live_and_saves_on_release()
    {
        var slider = host.Engine.Find("SettingsMusic")!.GetComponent<SliderWidget>()!;
        var rect = slider.ScreenRect;
        var input = host.Engine.Input;
        // The first frame presses in the middle of the slider and the second moves to a fifth of
        // its width, which gives 0.2. The press has to begin on the slider for the drag to count.
        input.SetPointer(new Vector2(rect.X + rect.Width * 0.5f, rect.Center.Y), true);
        host.Frames(1);
        input.SetPointer(new Vector2(rect.X + rect.Width * 0.2f, rect.Center.Y), true);
        host.Frames(1);
        Assert.Equal(0.2f, host.Engine.Audio.MusicVolume, 3);
        Assert.False(settings.IsSaved, "nothing is written while the slider is still held");

        // The pointer goes 300 units left of the slider while still held. The drag must carry on
        // outside it and stop at 0, not go negative.
        input.SetPointer(new Vector2(rect.X - 300, rect.Center.Y), true);
        host.Frames(1);
        // Only this release lets the value reach the file, which saves a write for every frame of
        // a drag.
        input.SetPointer(new Vector2(rect.X - 300, rect.Center.Y), false);
        host.Frames(2);
        Assert.Equal(0f, host.Engine.Audio.MusicVolume);
        Assert.Equal("0%", host.Engine.Find("SettingsMusicValue")!.GetComponent<TextWidget>()!.Text);
        Assert.Equal(0f, Reopened().MusicVolume);
        Assert.Equal(0.8f, host.Engine.Audio.EffectsVolume);
    }

    [Fact]
    public void The_plus_and_minus_buttons_step_the_effects_volume()
    {
        // Each click is a step of 0.1: 0.8 falls to 0.6 after two, then rises to 0.7. The
        // comparisons allow for rounding in repeated float steps.
        host.Click("SettingsEffectsDown").Click("SettingsEffectsDown");
        Assert.Equal(0.6f, host.Engine.Audio.EffectsVolume, 3);
        host.Click("SettingsEffectsUp");
        Assert.Equal(0.7f, Reopened().EffectsVolume, 3);
    }

    [Fact]
    public void The_master_volume_scales_music_and_effects_alike()
    {
        host.Click("SettingsMasterDown");
        Assert.Equal(0.9f, host.Engine.Audio.MasterVolume, 3);
        // VolumeOf gives the level after scaling: 0.9 times 0.6 is 0.54 for music, and 0.9 times
        // 0.8 is 0.72 for effects. The separate volumes themselves are not changed.
        Assert.Equal(0.9f * 0.6f, host.Engine.Audio.VolumeOf(SirenCity.Engine.Audio.AudioGroup.Music), 3);
        Assert.Equal(0.9f * 0.8f, host.Engine.Audio.VolumeOf(SirenCity.Engine.Audio.AudioGroup.Effects), 3);
        Assert.Equal("90%", host.Engine.Find("SettingsMasterValue")!.GetComponent<TextWidget>()!.Text);
        Assert.Equal(0.9f, Reopened().MasterVolume, 3);

        // Applied from the saved file at the next start.
        var next = new TestHost();
        Reopened().Register(next.Engine);
        Assert.Equal(0.9f, next.Engine.Audio.MasterVolume, 3);
    }

    [Fact]
    public void The_accessibility_page_cycles_the_touch_controls_and_sets_the_scale_flashing_and_shake()
    {
        // The rows sit on this page, so its tab is clicked before any of them.
        host.Click("SettingsTabAccessibility");
        Assert.Equal("AUTO", Label("SettingsOnScreenControls"));
        host.Click("SettingsOnScreenControls");
        Assert.Equal("ALWAYS", Label("SettingsOnScreenControls"));
        host.Click("SettingsOnScreenControls");
        Assert.Equal("NEVER", Label("SettingsOnScreenControls"));
        Assert.Equal(OnScreenControls.Never, Reopened().OnScreenControls);
        // The third click wraps from the last choice back to the first, so no choice is a dead
        // end.
        host.Click("SettingsOnScreenControls");
        Assert.Equal("AUTO", Label("SettingsOnScreenControls"));

        host.Click("SettingsReduceFlashing");
        Assert.Equal("ON", Label("SettingsReduceFlashing"));
        Assert.True(Reopened().ReduceFlashing);

        Assert.Equal("ON", Label("SettingsCameraShake"));
        host.Click("SettingsCameraShake");
        Assert.Equal("OFF", Label("SettingsCameraShake"));
        Assert.False(Reopened().CameraShake);

        // The row shows words for a yes or no value: QUIT while EscapeGoesBack is false, GO BACK
        // while it is true.
        Assert.Equal("QUIT", Label("SettingsEscapeInMenus"));
        host.Click("SettingsEscapeInMenus");
        Assert.Equal("GO BACK", Label("SettingsEscapeInMenus"));
        Assert.True(Reopened().EscapeGoesBack);
        host.Click("SettingsEscapeInMenus");
        Assert.False(Reopened().EscapeGoesBack);

        host.Click("SettingsUiScaleUp").Click("SettingsUiScaleUp");
        Assert.Equal(1.2f, host.Engine.Ui.Scale, 3);
        Assert.Equal("120%", host.Engine.Find("SettingsUiScaleValue")!.GetComponent<TextWidget>()!.Text);
        // The scale is already 1.2, so ten more steps of 0.1 would reach 2.2; it has to stop at
        // 1.5. Twenty steps down would then pass below zero, and the stop is 0.75.
        for (int i = 0; i < 10; i++) host.Click("SettingsUiScaleUp");
        Assert.Equal(1.5f, Reopened().UiScale, 3);
        for (int i = 0; i < 20; i++) host.Click("SettingsUiScaleDown");
        Assert.Equal(0.75f, Reopened().UiScale, 3);
    }

    [Fact]
    public void Rebinding_takes_the_next_key_and_swaps_a_key_already_in_use()
    {
        // The digit in the button's name is the key slot, so this asks for a new first key for
        // accelerate.
        host.Click("SettingsTabControls").Click("BindAccelerate0");
        Assert.Equal("PRESS A KEY", Label("BindAccelerate0"));
        Assert.True(screen.IsWaitingForInput);

        // S is the first key of brake, so the two actions trade slot 0: [W, Up] and [S, Down]
        // become [S, Up] and [W, Down]. Neither action loses its second key, and neither is left
        // without a first one.
        host.Press(Key.S);
        Assert.Equal("S", Label("BindAccelerate0"));
        Assert.Equal("W", Label("BindBrakeReverse0"));
        var saved = Reopened();
        Assert.Equal([Key.S, Key.Up], saved.Bindings.KeysOf(ControlAction.Accelerate));
        Assert.Equal([Key.W, Key.Down], saved.Bindings.KeysOf(ControlAction.BrakeReverse));
    }

    [Fact]
    public void Escape_cancels_a_rebinding_and_then_closes_the_screen()
    {
        host.Click("SettingsTabControls").Click("BindLights0");
        // While a key is awaited, Escape means cancel. It must be used up there, or the same press
        // would also reach the screen's own back handling.
        host.Press(Key.Escape);
        Assert.False(screen.IsWaitingForInput);
        Assert.True(screen.IsOpen, "the Escape that cancels the rebinding does not also close the screen");
        Assert.Equal("H", Label("BindLights0"));
        Assert.Equal([Key.H], settings.Bindings.KeysOf(ControlAction.Lights));

        host.Press(Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.Equal(1, closed);
        // The screen has to give up the back handler when it closes, or a later Escape would still
        // be sent to a closed screen.
        Assert.Null(host.Engine.Ui.BackHandler);
    }

    /// <summary>
    /// A refused key must leave the old binding, put its label back and name the key in the
    /// message.
    /// </summary>
    [Fact]
    public void Reserved_keys_are_refused_with_a_message()
    {
        host.Click("SettingsTabControls").Click("BindHandbrake0");
        host.Press(Key.F12);
        Assert.Equal("SPACE", Label("BindHandbrake0"));
        Assert.Contains("F12", host.Engine.Find("SettingsMessage")!.GetComponent<TextWidget>()!.Text);
    }

    [Fact]
    public void A_pad_button_rebinds_a_pad_action()
    {
        host.Click("SettingsTabControls").Click("PadLights");
        // A keyboard press is ignored here and the wait goes on, since only a pad button can
        // answer for a pad action.
        host.Press(Key.A);
        Assert.True(screen.IsWaitingForInput, "a key does not answer a pad rebinding");
        host.Engine.Input.SetPadConnected(true);
        // The press is held through one frame so that the waiting screen can read it.
        host.Engine.Input.SetPad(PadButton.South, true);
        host.Frames(1);
        host.Engine.Input.SetPad(PadButton.South, false);
        Assert.Equal(PadButton.South, settings.Bindings.ButtonOf(PadAction.Lights));
        // South was the handbrake's button, so the handbrake takes North, the one the lights gave
        // up.
        Assert.Equal(PadButton.North, settings.Bindings.ButtonOf(PadAction.Handbrake));
        // The label is the pad's own name for South and has nothing to do with the keyboard's A
        // pressed earlier.
        Assert.Equal("A", Label("PadLights"));
    }

    [Fact]
    public void Reset_brings_back_the_default_controls()
    {
        // Changed directly on the settings, behind the screen's back, to give the reset something
        // to undo. It covers the dead zone as well as the keys.
        settings.Rebind(ControlAction.SteerLeft, 0, Key.J, out _);
        settings.DeadZone = 0.4f;
        host.Click("SettingsTabControls").Click("SettingsResetControls");
        Assert.Equal([Key.A, Key.Left], Reopened().Bindings.KeysOf(ControlAction.SteerLeft));
        Assert.Equal(GameSettings.DefaultDeadZone, Reopened().DeadZone);
    }

    [Fact]
    public void The_back_button_closes_and_Tab_reaches_only_the_screen()
    {
        // With the screen open, the first Tab must land on its first tab button and not on
        // anything else in the scene.
        host.Press(Key.Tab);
        Assert.Equal("SettingsTabGeneral", host.Engine.Ui.Focused?.GameObject.Name);
        host.Click("SettingsClose");
        Assert.False(screen.IsOpen);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Offline_and_screen_rows_say_what_the_command_line_made_them()
    {
        // The two option flags act for this run only. They sit beside the saved choices and must
        // not be written over them.
        settings.OfflineByOption = true;
        settings.FullscreenByOption = true;
        settings.Apply(host.Engine);
        // The flags were set without going through a row, so the labels are out of date until
        // Refresh.
        screen.Refresh();
        Assert.Equal("ON (--offline)", Label("SettingsOffline"));
        host.Click("SettingsTabDisplay");
        Assert.Equal("FULL SCREEN", Label("SettingsFullscreen"));
        Assert.True(host.Engine.Display.Fullscreen);

        // Another change keeps the window full; the Screen row then takes it to a window, unsaved as full.
        host.Click("SettingsVSync");
        Assert.True(host.Engine.Display.Fullscreen, "a change elsewhere does not drop --fullscreen");
        host.Click("SettingsFullscreen");
        Assert.Equal("WINDOWED", Label("SettingsFullscreen"));
        Assert.False(host.Engine.Display.Fullscreen);
        Assert.False(Reopened().Fullscreen);

        // The click flips the saved choice from false to true, but the label stays as it was
        // because the option still decides this run.
        host.Click("SettingsTabGeneral").Click("SettingsOffline");
        Assert.Equal("ON (--offline)", Label("SettingsOffline"));
        Assert.True(Reopened().Offline, "the saved choice changes; this run stays offline");
    }

    [Fact]
    public void A_note_from_one_page_does_not_stay_over_another()
    {
        // One text widget serves all the pages, so a page that did not set it would go on showing
        // the previous page's note.
        var message = host.Engine.Find("SettingsMessage")!.GetComponent<TextWidget>()!;
        host.Click("SettingsTabControls").Click("SettingsResetControls");
        Assert.Equal("Controls are back to the defaults.", message.Text);
        host.Click("SettingsTabGeneral");
        Assert.Equal("The SOUND button in the menu still mutes everything at once.", message.Text);
        host.Click("SettingsTabDisplay");
        Assert.Equal("", message.Text);
    }

    /// <summary>
    /// Compares every pair of buttons on every page, so a new row that is too wide or too low fails
    /// here with its name and page.
    /// </summary>
    [Fact]
    public void Every_row_and_the_note_line_keep_clear_of_each_other_on_every_page()
    {
        var message = host.Engine.Find("SettingsMessage")!.GetComponent<TextWidget>()!.Rect;
        for (int page = 0; page < screen.Pages.Length; page++)
        {
            screen.ShowPage(page);
            host.Frames(1);
            var buttons = new List<(string, UiRect)>();
            // Items is read after a frame has run on the new page, so it describes that page and
            // not the one before.
            foreach (var (w, rect) in host.Engine.Ui.Items)
                if (w is ButtonWidget) buttons.Add((w.GameObject.Name, rect));
            foreach (var (name, r) in buttons)
            {
                // The close button is not held to the note line, but it still appears in the inner
                // loop, so other buttons may not cover it.
                if (name == "SettingsClose") continue;
                // Only heights are compared: a button level with the note fails even when it
                // stands well to the side.
                Assert.False(r.Y < message.Y + message.Height && r.Y + r.Height > message.Y, $"{name} {r} runs into the note line {message} on page {page}");
                // Two rectangles overlap only when they cross on both axes. The comparisons are
                // strict, so a button ending at 100 and another starting at 100 may touch.
                foreach (var (other, o) in buttons)
                    if (other != name)
                        Assert.False(r.X < o.X + o.Width && r.X + r.Width > o.X && r.Y < o.Y + o.Height && r.Y + r.Height > o.Y, $"{name} {r} overlaps {other} {o}");
            }
        }
    }

    [Fact]
    public void Remove_ads_asks_the_ad_manager_and_the_ad_manager_decides_the_rest()
    {
        var run = new SirenCity.Testing.GameRun();
        // Lets ad loads finish, so that an ad missing later is due to the purchase and not to one
        // that never loaded.
        run.Host.AdsSdk().LoadsComplete = true;
        run.Click("SettingsButton").Click("MoreSettingsButton");
        Assert.Equal("REMOVE ADS", run.Host.Button("SettingsRemoveAds")!.Label);
        run.Click("SettingsRemoveAds");
        var ads = SirenCity.Game.Services.AdsManager.adsManager!;
        Assert.True(ads.areAdsRemoved());
        Assert.Equal("REMOVED", run.Host.Button("SettingsRemoveAds")!.Label);
        Assert.Equal(1, run.Prefs.GetInt(SirenCity.Game.Progress.PrefKeys.AdsRemoved));

        // Counts are taken before and compared after, because the run may already have shown ads.
        // Removing ads must stop the interstitial from showAd, while the rewarded video still
        // plays once more.
        int shown = run.Host.AdsSdk().Interstitials.Sum(i => i.Shows);
        ads.showAd();
        Assert.Equal(shown, run.Host.AdsSdk().Interstitials.Sum(i => i.Shows));
        var video = run.Host.VideoSdk();
        int videos = video.PlacementShows.Count;
        ads.showVantaRewardedAd();
        Assert.Equal(videos + 1, video.PlacementShows.Count);
    }
}
