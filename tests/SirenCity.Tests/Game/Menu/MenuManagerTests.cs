/*
 * Checks the menu controller from its first frame to the loading of a level: saved state, panels,
 * sound, weather, levels, the back key, links and its subscription to finished videos. Most tests
 * use MenuFixture, where preferences are set before the scene loads because the menu takes its
 * opening state from them, then call the menu's methods directly. Tests of keyboard focus use
 * GameRun instead, since they need the game's real buttons. Results are read from the panels, the
 * preferences and the fake host, which records quits, opened addresses and debug lines.
 */
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Game.Menu;
using SirenCity.Game.Progress;
using SirenCity.Game.Services;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Menu;

public class MenuManagerTests
{
    [Fact]
    public void First_launch_shows_zero_coins_all_locks_and_sound_on()
    {
        var f = new MenuFixture();
        // Pausing audio before the load makes the later check meaningful: only the menu's own
        // start can have lifted the pause.
        f.Host.Engine.Audio.Paused = true;
        f.Load().Host.Frames(1);

        Assert.Equal("0", f.Menu.CoinsText.Text);
        Assert.All(f.Menu.LockBtn, l => Assert.True(l.ActiveSelf, "every level after the first is locked"));
        Assert.False(f.Host.Engine.Audio.Paused, "sound is on by default, so the audio pause is lifted");
        Assert.Same(f.SoundOnSprite, f.Icon(f.SettingOff));
        Assert.True(f.Menu.MenuButtons.ActiveSelf);
        Assert.Equal(0, f.Menu.a);
    }

    [Fact]
    public void Coin_balance_is_shown_as_a_plain_number()
    {
        var f = MenuFixture.Loaded(f => f.Prefs.SetInt(PrefKeys.Coins, 12345));
        Assert.Equal("12345", f.Menu.CoinsText.Text);
    }

    /// <summary>
    /// The flag is used up on creation: the menu writes "false" back, so loading the scene again
    /// with the same preferences opens on the main buttons.
    /// </summary>
    [Fact]
    public void Next_opens_the_level_selection_once()
    {
        var f = MenuFixture.Loaded(f => f.Prefs.SetString(PrefKeys.Next, "true"));
        Assert.True(f.Menu.levelSelection.ActiveSelf);
        Assert.False(f.Menu.MenuButtons.ActiveSelf);
        Assert.False(f.Menu.CarSelection.ActiveSelf);
        Assert.Equal("false", f.Prefs.GetString(PrefKeys.Next));

        f.Load();
        Assert.True(f.Menu.MenuButtons.ActiveSelf, "a second creation opens on the main buttons");
        Assert.False(f.Menu.levelSelection.ActiveSelf);
    }

    /// <summary>
    /// Overlay k is lifted when its own counter reaches k + 2: "ist" lifts overlay 0 at 2, and
    /// "nine" lifts overlay 8 at 10. The counters differ beyond that value. "third" still unlocks
    /// at 9, whereas "ist" at 3 and "scnd" at 4 show the lock again.
    /// </summary>
    [Theory]
    [InlineData("ist", 2, 0, false)]
    [InlineData("ist", 3, 0, true)]
    [InlineData("ist", 0, 0, true)]
    [InlineData("scnd", 3, 1, false)]
    [InlineData("scnd", 4, 1, true)]
    [InlineData("third", 3, 2, true)]
    [InlineData("third", 4, 2, false)]
    [InlineData("third", 9, 2, false)]
    [InlineData("fourth", 5, 3, false)]
    [InlineData("eight", 8, 7, true)]
    [InlineData("nine", 10, 8, false)]
    [InlineData("nine", 9, 8, true)]
    public void Lock_overlay_follows_its_unlock_counter(string counter, int value, int overlay, bool shown)
    {
        var f = MenuFixture.Loaded(f => f.Prefs.SetInt(counter, value));
        Assert.Equal(shown, f.Menu.LockBtn[overlay].ActiveSelf);
        // The eight remaining overlays are checked as well, so a counter wired to the wrong lock
        // fails here.
        for (int i = 0; i < 9; i++)
            if (i != overlay) Assert.True(f.Menu.LockBtn[i].ActiveSelf, $"overlay {i} belongs to another counter");
    }

    [Fact]
    public void Sound_off_at_start_then_two_taps_turn_it_on_and_off_again()
    {
        // The zero has to be stored explicitly, because a missing SOUND value counts as on.
        var f = MenuFixture.Loaded(f => f.Prefs.SetInt(PrefKeys.SOUND, 0));
        Assert.True(f.Host.Engine.Audio.Paused);
        Assert.Same(f.SoundOffSprite, f.Icon(f.SettingOn));

        f.Menu.SoundButtonClick();
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.SOUND));
        Assert.False(f.Host.Engine.Audio.Paused);
        Assert.Same(f.SoundOnSprite, f.Icon(f.SettingOn));

        f.Menu.SoundButtonClick();
        Assert.Equal(0, f.Prefs.GetInt(PrefKeys.SOUND));
        Assert.True(f.Host.Engine.Audio.Paused);
        Assert.Same(f.SoundOffSprite, f.Icon(f.SettingOn));

        // The whole log is compared, so each tap writes one line and the silent start writes none.
        Assert.Equal(["ON", "Of"], f.Log);
    }

    /// <summary>
    /// Numbers 1 to 4 each store a weather and open the showroom. For 0 and 5 nothing is stored and
    /// the weather panel stays open, yet the selection is still reset to car 1 and the buy buttons
    /// are hidden.
    /// </summary>
    [Theory]
    [InlineData(1, "Rain")]
    [InlineData(2, "Day")]
    [InlineData(3, "Night")]
    [InlineData(4, "Suny")]
    [InlineData(0, "")]
    [InlineData(5, "")]
    public void Weather_choice_opens_the_showroom_on_car_one(int weath, string stored)
    {
        // Starts from car 3, with all buy buttons switched on below, so that the reset to car 1
        // shows up as a change.
        var f = MenuFixture.Loaded(f => f.Prefs.SetInt(PrefKeys.SelectCar, 3));
        f.Menu.Play();
        foreach (var b in f.Menu.BuyBtn) b.SetActive(true);

        f.Menu.WeatherSelection(weath);

        Assert.Equal(stored, f.Prefs.GetString(PrefKeys.Weather));
        bool valid = stored != "";
        Assert.Equal(valid, f.Menu.CarSelection.ActiveSelf);
        Assert.Equal(!valid, f.Menu.WeatherSelect.ActiveSelf);
        Assert.True(f.Menu.Car_1.ActiveSelf);
        Assert.Equal([false, false, false], f.BuyButtonsShown());
        Assert.Equal(1, f.Prefs.GetInt(PrefKeys.SelectCar));
    }

    [Fact]
    public void Panels_of_play_settings_and_back()
    {
        var f = MenuFixture.Loaded();
        f.Menu.Play();
        Assert.True(f.Menu.WeatherSelect.ActiveSelf);
        Assert.False(f.Menu.MenuButtons.ActiveSelf);

        f.Menu.WeatherSelection(2);
        // Switched on by hand so the end of the test can tell whether BackButton touches it.
        f.Menu.Nointernet.SetActive(true);
        f.Menu.SettingButton();
        Assert.True(f.Menu.Setting.ActiveSelf);

        f.Menu.BackButton();
        Assert.True(f.Menu.MenuButtons.ActiveSelf);
        Assert.False(f.Menu.Setting.ActiveSelf);
        Assert.False(f.Menu.CarSelection.ActiveSelf);
        Assert.False(f.Menu.WeatherSelect.ActiveSelf);
        Assert.Empty(f.CarsShown());
        Assert.True(f.Menu.Nointernet.ActiveSelf, "back leaves the showroom's notices as they are");
    }

    [Fact]
    public void Level_button_stores_the_level_and_loads_the_level_scene()
    {
        var f = MenuFixture.Loaded();
        f.Menu.LevelsButton(10);

        Assert.Equal(10, f.Prefs.GetInt(PrefKeys.Level));
        Assert.Equal(10, GameConstants.currentLevelNumber);
        Assert.True(f.Menu.Loading.ActiveSelf);
        // The button only requests the load. The menu stays alive with its loading panel up, and
        // the scene changes during the following frames.
        Assert.True(f.Host.Engine.Scenes.IsLoadPending);

        f.Host.Frames(2);
        Assert.Equal(1, f.Host.Scene.BuildIndex);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-1)]
    public void Level_button_outside_the_ten_levels_does_nothing(int id)
    {
        var f = MenuFixture.Loaded();
        f.Menu.LevelsButton(id);

        // The fallback of -99 tells "never written" apart from any stored number, including the
        // rejected ids 0 and -1.
        Assert.Equal(-99, f.Prefs.GetInt(PrefKeys.Level, -99));
        // Still 4, the value before any level is chosen, so the rejected id did not reach the
        // shared static field either.
        Assert.Equal(4, GameConstants.currentLevelNumber);
        Assert.False(f.Menu.Loading.ActiveSelf);
        Assert.False(f.Host.Engine.Scenes.IsLoadPending);
    }

    /// <summary>
    /// Escape is pressed two screens deep, in the showroom, and must quit without first stepping
    /// back through the panels.
    /// </summary>
    [Fact]
    public void Back_key_quits_at_once_from_any_panel()
    {
        var f = MenuFixture.Loaded();
        f.Menu.Play();
        f.Menu.WeatherSelection(1);
        f.Host.Press(Key.Escape);
        Assert.Equal(1, f.Host.App.QuitCount);
        Assert.True(f.Host.Engine.HasQuit);
    }

    // By keyboard alone: the first key gives PLAY the focus, and every screen Enter opens has its first
    // button focused, so Enter after Enter goes from the main menu to a level's loading.
    [Fact]
    public void Enter_alone_walks_the_menu_once_a_key_is_pressed()
    {
        var run = new GameRun();
        // A local function rather than a variable, so each check reads the focus as it is at that
        // moment.
        string? Focused() => run.Engine.Ui.Focused?.GameObject.Name;
        Assert.Null(Focused());

        run.Host.Press(Key.Down).Frames(1);
        Assert.Equal("PlayButton", Focused());
        // Each name is the button expected to hold focus after Enter has pressed the previous one:
        // PLAY leads to the weather panel, rain to the showroom, CONTINUE to the level list.
        foreach (var next in new[] { "WeatherRain", "ContinueButton", "LevelButton1" })
        {
            run.Host.Press(Key.Enter).Frames(2);
            Assert.Equal(next, Focused());
        }
        run.Host.Press(Key.Enter).Frames(1);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.Level, -1));
        Assert.Equal(1, GameConstants.currentLevelNumber);

        // A second run takes the other branch: Right moves the focus off PLAY, and Enter then
        // opens a screen whose first button is SoundButton.
        var again = new GameRun();
        again.Host.Press(Key.Down).Frames(1);
        again.Host.Press(Key.Right).Press(Key.Enter).Frames(2);
        Assert.Equal("SoundButton", again.Engine.Ui.Focused?.GameObject.Name);
    }

    [Fact]
    public void With_the_mouse_or_under_a_dialog_no_button_is_focused()
    {
        var run = new GameRun();
        // The panel is opened by a click and no key is ever pressed, so the new screen must not
        // give its first button the focus.
        run.Click("PlayButton").Frames(2);
        Assert.True(run.Engine.Find("WeatherSelect")!.ActiveSelf);
        Assert.Null(run.Engine.Ui.Focused);

        // The modal dialog service is put in place while the game is being set up, so the dialog
        // takes part in the same focus and key handling as the menu.
        var under = new GameRun(services: e => e.Services.Set<IDialogService>(new ModalDialogService(e)));
        under.Engine.Services.Get<IDialogService>().Create("Quit?", "Really?").AddButton("NO", () => { }).Show();
        under.Host.Press(Key.Down).Frames(2);
        Assert.NotEqual("PlayButton", under.Engine.Ui.Focused?.GameObject.Name);
        under.Host.Press(Key.Enter).Frames(1);
        Assert.Null(under.Engine.Find("WeatherSelect")); // Enter never pressed PLAY through the dialog
    }

    // Escape's two modes on every menu screen: "quit" (the default, as the game always did) quits from
    // each; "go back" presses the screen's BACK and only the main menu, with nowhere to go back to, quits.
    [Theory]
    [InlineData("main menu", false, true)]
    [InlineData("weather", false, true)]
    [InlineData("showroom", false, true)]
    [InlineData("level selection", false, true)]
    [InlineData("settings card", false, true)]
    [InlineData("main menu", true, true)]
    [InlineData("weather", true, false)]
    [InlineData("showroom", true, false)]
    [InlineData("level selection", true, false)]
    [InlineData("settings card", true, false)]
    public void Back_key_quits_or_goes_back_as_the_player_chose(string screen, bool goBack, bool quits)
    {
        var f = MenuFixture.Loaded();
        Assert.False(f.Host.Engine.Services.Get<SirenCity.Game.Settings.GameSettings>().EscapeGoesBack, "quitting is the default");
        // Changed after the menu is loaded, so the choice has to take effect on a running menu
        // without a reload.
        f.Host.Engine.Services.Get<SirenCity.Game.Settings.GameSettings>().EscapeGoesBack = goBack;
        // "main menu" has no case because the fixture already opens there.
        switch (screen)
        {
            case "weather": f.Menu.Play(); break;
            case "showroom": f.Menu.Play(); f.Menu.WeatherSelection(2); break;
            case "level selection": f.Menu.Play(); f.Menu.WeatherSelection(2); f.Menu.CarNext(); break;
            case "settings card": f.Menu.SettingButton(); break;
        }
        f.Host.Frames(1);

        f.Host.Press(Key.Escape).Frames(1);

        Assert.Equal(quits ? 1 : 0, f.Host.App.QuitCount);
        Assert.Equal(quits, f.Host.Engine.HasQuit);
        if (quits) return;
        Assert.True(f.Menu.MenuButtons.ActiveSelf, "BACK leads to the main menu");
        // One key press closes every screen, even the level selection, which was reached through
        // weather and showroom. It does not go back one panel at a time.
        Assert.False(f.Menu.WeatherSelect.ActiveSelf || f.Menu.CarSelection.ActiveSelf || f.Menu.levelSelection.ActiveSelf || f.Menu.Setting.ActiveSelf);
    }

    [Theory]
    [InlineData("rate dialog")]
    [InlineData("interstitial")]
    [InlineData("rewarded video")]
    public void Back_key_belongs_to_an_ad_or_dialog_over_the_menu(string overlay)
    {
        // Built by hand instead of through Loaded, because the three services must be replaced
        // before Load creates the ad manager and the menu.
        var f = new MenuFixture(withAds: true);
        f.Host.Engine.Services.Set<IDialogService>(new ModalDialogService(f.Host.Engine));
        f.Host.Engine.Services.Set<IBannerInterstitialSdk>(new HouseAdsSdk(f.Host.Engine));
        f.Host.Engine.Services.Set<IRewardedVideoSdk>(new HouseVideoSdk(f.Host.Engine));
        f.Load().Host.Seconds(1.2);
        string shown;
        switch (overlay)
        {
            case "rate dialog": AdsManager.adsManager!.showRateUsDialoug(); shown = DialogOverlay.ObjectName; break;
            case "interstitial": f.Menu.Play(); shown = InterstitialOverlay.ObjectName; break;
            default: AdsManager.adsManager!.showVantaRewardedAd(); shown = VideoOverlay.ObjectName; break;
        }
        f.Host.Frames(1);
        // Confirms that the overlay is really up, so a later failure means Escape reached the menu
        // and not that nothing was opened.
        Assert.NotNull(f.Host.Engine.Find(shown));

        f.Host.Press(Key.Escape).Frames(1);
        Assert.False(f.Host.Engine.HasQuit, "the back key goes to the " + overlay + ", not to the menu beneath it");
        Assert.Equal(0, f.Host.App.QuitCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Each_link_button_opens_its_own_page(int value)
    {
        var f = MenuFixture.Loaded();
        f.Menu.OpenLink(value);
        // Single also fails if one press opens two pages.
        var url = Assert.Single(f.Host.App.OpenedUrls);
        Assert.Equal(MenuLinks.Defaults.Address(value), url);
        Assert.StartsWith("https://", url);
    }

    /// <summary>
    /// 0 and 7 lie just outside the valid range 1 to 6. The distinct count backs up the test of
    /// each link, which compares with the same table and would not notice two numbers sharing an
    /// address.
    /// </summary>
    [Fact]
    public void Link_numbers_are_distinct_pages_and_others_open_nothing()
    {
        var f = MenuFixture.Loaded();
        f.Menu.OpenLink(0);
        f.Menu.OpenLink(7);
        Assert.Empty(f.Host.App.OpenedUrls);
        Assert.Equal(6, Enumerable.Range(1, 6).Select(MenuLinks.Defaults.Address).Distinct().Count());
    }

    [Fact]
    public void Link_setting_that_is_not_a_web_address_is_refused()
    {
        var f = MenuFixture.Loaded();
        // Replaces the links after the menu has loaded, so OpenLink must look them up when called.
        // Numbers 5 and 6 are the two overridden links, and the host records the web address as
        // opened and the file address as refused.
        f.Host.Engine.Services.Set(new MenuLinks { PrivacyPolicy = "file:///etc/passwd", Microblog = "https://blog.sirencity.example/" });
        f.Menu.OpenLink(6);
        f.Menu.OpenLink(5);
        Assert.Equal(["https://blog.sirencity.example/"], f.Host.App.OpenedUrls);
        Assert.Equal(["file:///etc/passwd"], f.Host.App.RefusedUrls);
    }

    /// <summary>
    /// Instance returns one and the same menu on repeated reads, but it is attached to no game
    /// object. Every call below must therefore pass without an exception and without any effect on
    /// the scene's menu.
    /// </summary>
    [Fact]
    public void Instance_is_a_bare_menu_apart_from_the_scene_one_and_harmless()
    {
        var f = MenuFixture.Loaded();
        var bare = MenuManager.Instance;
        Assert.Same(bare, MenuManager.Instance);
        Assert.NotSame(f.Menu, bare);
        Assert.False(bare.HasGameObject);
        Assert.False(bare.IsActiveAndEnabled);

        bare.Play();
        bare.LevelsButton(3);
        bare.NextBtn();
        bare.BuyCar(2);
        bare.RewardedVideo();
        bare.WatchVideoRewardHere();
        bare.OpenLink(1);
        // Starting a routine on a menu without a game object must not throw either, and the frames
        // after it give the engine a chance to process it.
        f.Host.Engine.Routines.Start(bare, Steps());
        f.Host.Frames(3);

        Assert.True(f.Menu.MenuButtons.ActiveSelf, "the bare menu never touches the scene's panels");
        // LevelsButton(3) on a working menu would have stored 3 here.
        Assert.Equal(4, GameConstants.currentLevelNumber);
        Assert.Empty(f.Host.App.OpenedUrls);

        static IEnumerator<SirenCity.Engine.Timing.Wait> Steps()
        {
            yield return SirenCity.Engine.Timing.Wait.For(0.01f);
        }
    }

    /// <summary>
    /// The handler count is static on AdsManager and outlives a scene, so a menu that failed to
    /// unsubscribe would still be called after it was gone.
    /// </summary>
    [Fact]
    public void Menu_listens_for_finished_videos_only_while_enabled()
    {
        var f = MenuFixture.Loaded();
        Assert.Equal(1, AdsManager.RewardedHandlerCount);
        f.Menu.Enabled = false;
        Assert.Equal(0, AdsManager.RewardedHandlerCount);
        f.Menu.Enabled = true;
        f.Load();
        // The reload replaces an enabled menu: 1 means the old one unsubscribed as the new one
        // subscribed, where a leftover would give 2.
        Assert.Equal(1, AdsManager.RewardedHandlerCount);
        // The level scene holds no menu, so the count must fall to 0.
        f.Host.Engine.Scenes.LoadNow(1);
        Assert.Equal(0, AdsManager.RewardedHandlerCount);
    }
}
