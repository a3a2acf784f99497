/*
 * Checks how GameSettings reads, corrects, saves and applies a player's settings, working on a
 * real settings file in a temporary folder. Tests either write JSON before opening the settings or
 * change properties on an open instance, then compare the typed values that come back. A second
 * instance opened over the same folder knows only what reached the disk, which is how saving is
 * proved. Bad input is expected to cost only the value it belongs to, and the last test follows
 * the values into the engine's audio, display and services.
 */
using Xunit;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Storage;
using SirenCity.Game.Menu;
using SirenCity.Game.Services;
using SirenCity.Game.Settings;
using SirenCity.Tests.Engine.Storage;

namespace SirenCity.Tests.Game.Settings;

/// <summary>
/// xUnit builds a new instance of the class for each test case, so the folder and the log start
/// fresh and no test sees another's file.
/// </summary>
public sealed class GameSettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Two calls in one test act like a restart of the game: the instances share the folder and the
    /// log but no settings object.
    /// </summary>
    private GameSettings Open() => new(new SettingsFile(folder.Path, log));

    /// <summary>
    /// Replaces the whole settings file. Tests call it before Open, so the new instance meets the
    /// text as it would at a start.
    /// </summary>
    private void WriteFile(string json) => File.WriteAllText(folder.File(SettingsFile.FileName), json);

    [Fact]
    public void A_fresh_folder_reads_every_default()
    {
        var s = Open();
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(0.6f, s.MusicVolume);
        Assert.Equal(0.8f, s.EffectsVolume);
        Assert.Equal(OnScreenControls.Auto, s.OnScreenControls);
        Assert.Equal(1f, s.UiScale);
        Assert.False(s.ReduceFlashing);
        Assert.True(s.CameraShake);
        Assert.False(s.Fullscreen);
        Assert.Equal(new WindowSize(1280, 720), s.WindowSize);
        Assert.Equal(60, s.FrameRateCap);
        Assert.True(s.VSync);
        Assert.Equal(GraphicsQuality.High, s.Quality);
        Assert.True(s.PauseOnFocusLoss);
        Assert.True(s.Analytics);
        Assert.False(s.Offline);
        Assert.Equal(SpeedUnit.KilometresPerHour, s.SpeedUnits);
        Assert.True(s.Minimap);
        Assert.Equal(0.15f, s.DeadZone);
        Assert.Equal(1f, s.SteeringSensitivity);
        // Keys come back in slot order, so W is slot 0 and Up is slot 1. The Rebind calls address
        // keys by that index.
        Assert.Equal([Key.W, Key.Up], s.Bindings.KeysOf(ControlAction.Accelerate));
        Assert.Equal([Key.H], s.Bindings.KeysOf(ControlAction.Lights));
        Assert.Equal(PadButton.Start, s.Bindings.ButtonOf(PadAction.Pause));
        // Compared with a new AdsSettings instead of a literal, so the test keeps holding when the
        // default itself is changed.
        Assert.Equal(new AdsSettings().BannerAdId, s.Ads.BannerAdId);
        Assert.Null(s.Ads.CountryOverride);
        Assert.Equal(MenuLinks.Defaults.PrivacyPolicy, s.Links.PrivacyPolicy);
    }

    /// <summary>
    /// Each property is moved away from its default first; a value that was not stored would come
    /// back as the default and fail.
    /// </summary>
    [Fact]
    public void Every_changed_value_survives_a_save_and_a_reopen()
    {
        var s = Open();
        s.MasterVolume = 0.5f;
        s.MusicVolume = 0.25f;
        s.EffectsVolume = 0f;
        s.OnScreenControls = OnScreenControls.Never;
        s.UiScale = 1.25f;
        s.ReduceFlashing = true;
        s.CameraShake = false;
        s.Fullscreen = true;
        s.WindowSize = new WindowSize(1920, 1080);
        // Zero is one of the accepted caps, unlike 75, which another test shows being refused.
        s.FrameRateCap = 0;
        s.VSync = false;
        s.Quality = GraphicsQuality.Low;
        s.PauseOnFocusLoss = false;
        s.Analytics = false;
        s.Offline = true;
        s.SpeedUnits = SpeedUnit.MilesPerHour;
        s.Minimap = false;
        s.DeadZone = 0.3f;
        s.SteeringSensitivity = 1.5f;
        // Slot 0 alone is replaced, so [W, Up] becomes [I, Up] after the reopen below.
        Assert.True(s.Rebind(ControlAction.Accelerate, 0, Key.I, out _));
        Assert.True(s.Rebind(PadAction.Lights, PadButton.West, out _));
        // Setting properties and rebinding change the object only. IsSaved stays false until Save
        // has run.
        Assert.False(s.IsSaved);
        s.Save();
        Assert.True(s.IsSaved);

        var again = Open();
        Assert.Equal(0.5f, again.MasterVolume);
        Assert.Equal(0.25f, again.MusicVolume);
        Assert.Equal(0f, again.EffectsVolume);
        Assert.Equal(OnScreenControls.Never, again.OnScreenControls);
        Assert.Equal(1.25f, again.UiScale);
        Assert.True(again.ReduceFlashing);
        Assert.False(again.CameraShake);
        Assert.True(again.Fullscreen);
        Assert.Equal(new WindowSize(1920, 1080), again.WindowSize);
        Assert.Equal(0, again.FrameRateCap);
        Assert.False(again.VSync);
        Assert.Equal(GraphicsQuality.Low, again.Quality);
        Assert.False(again.PauseOnFocusLoss);
        Assert.False(again.Analytics);
        Assert.True(again.Offline);
        Assert.Equal(SpeedUnit.MilesPerHour, again.SpeedUnits);
        Assert.False(again.Minimap);
        // The two fractions are compared to four decimals, which leaves room for rounding on the
        // way through the file's text.
        Assert.Equal(0.3f, again.DeadZone, 4);
        Assert.Equal(1.5f, again.SteeringSensitivity, 4);
        Assert.Equal([Key.I, Key.Up], again.Bindings.KeysOf(ControlAction.Accelerate));
        Assert.Equal(PadButton.West, again.Bindings.ButtonOf(PadAction.Lights));
    }

    [Fact]
    public void Unusable_values_fall_back_one_by_one_and_the_good_ones_stay()
    {
        // The text holds a comment and a trailing comma on purpose. Both must be accepted, because
        // a file that fails to parse gives the defaults throughout and the good values, such as
        // the master volume of 0.3, would be lost.
        WriteFile("""
        {
          // a player's hand edits: some good, some not
          "audio.musicVolume": 3.5,
          "audio.masterVolume": 0.3,
          "display.uiScale": 4,
          "display.reduceFlashing": true,
          "controls.onScreen": "sometimes",
          "audio.effectsVolume": 0.4,
          "display.fullscreen": "yes",
          "display.windowSize": "1600x900",
          "display.frameRateCap": 75,
          "display.quality": "ultra",
          "hud.speedUnits": "mph",
          "controls.padDeadZone": -1,
          "controls.steeringSensitivity": 1.25,
          "controls.keys.accelerate": ["Nope"],
          "controls.keys.steerLeft": ["Q", "Left"],
          "controls.keys.handbrake": ["Escape"],
          "controls.pad.lights": "DpadUp",
          "controls.pad.handbrake": "West",
          "links.privacyPolicy": "file:///etc/passwd",
          "links.gamePage": "https://example.org/game",
          "ads.moreAppsLinks": ["https://a.example"],
          "ads.launch_AccountName": "42",
          "ads.testingMode": true,
          "ads.CountryOverride": "",
          "someone.elses": [1, 2, 3],
        }
        """);
        var s = Open();
        // A stored 3.5 is replaced by the default 0.6 and not clamped to 1. That differs from the
        // property setter, which turns 1.7 into 1.
        Assert.Equal(0.6f, s.MusicVolume);
        Assert.Equal(0.3f, s.MasterVolume, 4);
        Assert.Equal(1f, s.UiScale);
        Assert.True(s.ReduceFlashing);
        Assert.Equal(OnScreenControls.Auto, s.OnScreenControls);
        Assert.Equal(0.4f, s.EffectsVolume, 4);
        Assert.False(s.Fullscreen);
        Assert.Equal(new WindowSize(1600, 900), s.WindowSize);
        // A cap of 75 is a valid number but not one of the choices, so the default of 60 stands.
        Assert.Equal(60, s.FrameRateCap);
        Assert.Equal(GraphicsQuality.High, s.Quality);
        Assert.Equal(SpeedUnit.MilesPerHour, s.SpeedUnits);
        Assert.Equal(0.15f, s.DeadZone);
        Assert.Equal(1.25f, s.SteeringSensitivity, 4);
        // A list with no usable key name leaves the action on its default keys, so accelerating
        // never ends up without a key here.
        Assert.Equal([Key.W, Key.Up], s.Bindings.KeysOf(ControlAction.Accelerate));
        Assert.Equal([Key.Q, Key.Left], s.Bindings.KeysOf(ControlAction.SteerLeft));
        // Escape is a real key name but may not be bound, so the handbrake keeps Space.
        Assert.Equal([Key.Space], s.Bindings.KeysOf(ControlAction.Handbrake));
        // The pad entries are judged separately too: DpadUp is refused for the lights, while West
        // is taken for the handbrake.
        Assert.Equal(PadButton.North, s.Bindings.ButtonOf(PadAction.Lights));
        Assert.Equal(PadButton.West, s.Bindings.ButtonOf(PadAction.Handbrake));
        // A link with the file scheme is dropped for the default, and the https link beside it is
        // kept.
        Assert.Equal(MenuLinks.Defaults.PrivacyPolicy, s.Links.PrivacyPolicy);
        Assert.Equal("https://example.org/game", s.Links.GamePage);
        Assert.Equal(new AdsSettings().MoreAppsLinks, s.Ads.MoreAppsLinks);
        Assert.Equal(new AdsSettings().LaunchAccountName, s.Ads.LaunchAccountName);
        Assert.True(s.Ads.TestingMode);
        Assert.Equal("", s.Ads.CountryOverride);
        // The log must name the key, so a player can find which line of the file was ignored.
        Assert.Contains(log.Texts(LogLevel.Warning), l => l.Contains("audio.musicVolume"));

        // Changing one value rewrites the file without losing the unknown key or the player's good edits.
        s.Minimap = false;
        s.Save();
        string saved = File.ReadAllText(folder.File(SettingsFile.FileName));
        Assert.Contains("someone.elses", saved);
        Assert.Contains("https://example.org/game", saved);
    }

    [Fact]
    public void A_damaged_file_gives_the_defaults()
    {
        // The text cannot be parsed at all, so there is no good value to keep and everything comes
        // from the defaults.
        WriteFile("{ this is not json");
        var s = Open();
        Assert.Equal(0.6f, s.MusicVolume);
        Assert.Equal([Key.S, Key.Down], s.Bindings.KeysOf(ControlAction.BrakeReverse));
    }

    [Fact]
    public void Keys_stored_twice_in_the_file_stay_on_the_first_action()
    {
        // S is claimed by accelerate first, so brake loses it from [W, S] and keeps [W]. W is free
        // because accelerate's stored list replaced its default of [W, Up].
        WriteFile("""{ "controls.keys.accelerate": ["S"], "controls.keys.brakeReverse": ["W", "S"] }""");
        var s = Open();
        Assert.Equal([Key.S], s.Bindings.KeysOf(ControlAction.Accelerate));
        Assert.Equal([Key.W], s.Bindings.KeysOf(ControlAction.BrakeReverse));
    }

    /// <summary>
    /// Values below and above the range go to the nearest end. NaN has no nearest end and would
    /// pass through an ordinary clamp, so it must be caught separately; the result is 0.6, the
    /// default.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0.6f)]
    public void Volumes_set_out_of_range_are_clamped(float set, float expected)
    {
        var s = Open();
        s.MusicVolume = set;
        Assert.Equal(expected, s.MusicVolume);
    }

    /// <summary>
    /// These two are picked from fixed choices, so a value outside them is ignored and not moved to
    /// the nearest choice.
    /// </summary>
    [Fact]
    public void Sizes_and_caps_outside_the_choices_are_refused()
    {
        var s = Open();
        s.WindowSize = new WindowSize(1000, 1000);
        s.FrameRateCap = 75;
        Assert.Equal(new WindowSize(1280, 720), s.WindowSize);
        Assert.Equal(60, s.FrameRateCap);
    }

    [Fact]
    public void Register_applies_volumes_and_display_and_serves_the_ad_and_link_settings()
    {
        // The values are set before any engine exists, so what the engine holds afterwards can
        // only have come from Register.
        var s = Open();
        s.MusicVolume = 0.1f;
        s.Fullscreen = true;
        s.Quality = GraphicsQuality.Medium;
        var host = new TestHost();
        s.Register(host.Engine);
        Assert.Same(s, host.Engine.Services.Get<GameSettings>());
        Assert.Equal(0.1f, host.Engine.Audio.MusicVolume);
        Assert.Equal(0.8f, host.Engine.Audio.EffectsVolume);
        Assert.True(host.Engine.Display.Fullscreen);
        Assert.Equal(GraphicsQuality.Medium, host.Engine.Display.Quality);
        // Same, and not Equal: the ad and menu code must be handed the very objects that the
        // settings hold.
        Assert.Same(s.Ads, host.Engine.Services.Get<AdsSettings>());
        Assert.Same(s.Links, host.Engine.Services.Get<MenuLinks>());
    }
}
