/*
 * Checks the menu scene in two ways: the objects and values its components rely on, and the route
 * a player clicks from the main buttons through weather and showroom to level selection. Each test
 * starts a new GameRun, so preferences and coins do not carry over between tests. Results are read
 * from the widgets, from the stored preferences or from the host's record of opened pages.
 */
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Content.Sprites;
using SirenCity.Game.Menu;
using SirenCity.Game.Progress;
using SirenCity.Game.Services;
using Xunit;
using SirenCity.Testing;

namespace SirenCity.Tests.Game.Content.Scenes;

/// <summary>The menu scene: its screens, the values its components expect, and playing it by clicks.</summary>
public class MenuSceneTests
{
    [Fact]
    public void EveryMenuFieldIsSetAndTheAdManagerLivesOnItsOwn()
    {
        var run = new GameRun();
        var menu = run.Engine.FindObjectOfType<MenuManager>()!;
        // Reflection covers the public instance fields, so a field added later and left unset
        // fails here under its own name. Integers are skipped because a boxed int is never null
        // and the check would prove nothing.
        foreach (var field in typeof(MenuManager).GetFields().Where(f => !f.IsStatic && f.FieldType != typeof(int)))
            Assert.True(field.GetValue(menu) != null, $"MenuManager.{field.Name} is set in the scene");
        // Nine locks match levels 2 to 10, as level 1 is open from the start.
        Assert.Equal(9, menu.LockBtn.Count);
        Assert.Equal(3, menu.CarPrice.Count);
        Assert.Equal(3, menu.BuyBtn.Count);
        Assert.IsType<ImageWidget>(menu.Setting.FindChild("On")!.GetComponent<ImageWidget>());
        Assert.IsType<ImageWidget>(menu.Setting.FindChild("Off")!.GetComponent<ImageWidget>());
        Assert.Equal(["3000", "5000", "6000"], menu.CarPrice.Select(p => p.FindChild("Price")!.GetComponent<TextWidget>()!.Text));

        Assert.NotNull(AdsManager.adsManager);
        // The ad manager belongs to the keep-alive scene and has no parent, so it does not hang on
        // any menu object.
        Assert.Same(run.Engine.Scenes.KeepAlive, AdsManager.adsManager!.GameObject.Scene);
        Assert.Null(AdsManager.adsManager.GameObject.Parent);

        var buttons = run.Scene.AllObjects().Where(o => o.GetComponent<ButtonWidget>() != null).Select(o => o.Name).ToList();
        // Clicks find buttons by name, so two buttons sharing one would make a click ambiguous.
        Assert.Equal(buttons.Count, buttons.Distinct().Count());
        Assert.Contains("PlayButton", buttons);
        Assert.All(Enumerable.Range(1, 6), k => Assert.Contains($"LinkButton{k}", buttons));
    }

    [Fact]
    public void AFreshStartShowsTheMainButtonsWithLevelsTwoToTenLocked()
    {
        var run = new GameRun();
        Assert.True(run.IsClickable("PlayButton"));
        run.Click("PlayButton").Click("WeatherDay").Click("ContinueButton");
        Assert.True(run.IsClickable("LevelButton1"));
        for (int level = 2; level <= 10; level++)
        {
            Assert.False(run.IsClickable($"LevelButton{level}"), $"level {level} is locked");
            // Clicking a locked button throws instead of being ignored, and the saved level below
            // must still be 0 after nine such attempts.
            Assert.Throws<InvalidOperationException>(() => run.Host.Click($"LevelButton{level}"));
        }
        Assert.Equal(0, run.Prefs.GetInt(PrefKeys.Level));
    }

    /// <summary>
    /// The stored word is not simply the button's suffix: WeatherSunny stores "Suny", and the
    /// comparison is exact.
    /// </summary>
    [Theory]
    [InlineData("WeatherRain", "Rain")]
    [InlineData("WeatherDay", "Day")]
    [InlineData("WeatherNight", "Night")]
    [InlineData("WeatherSunny", "Suny")]
    public void EachWeatherButtonStoresItsWeatherAndOpensTheShowroom(string button, string weather)
    {
        var run = new GameRun();
        run.Click("PlayButton").Click(button);
        Assert.Equal(weather, run.Prefs.GetString(PrefKeys.Weather));
        Assert.True(run.Shown("CarSelection"));
        Assert.True(run.IsClickable("ContinueButton"));
    }

    [Theory]
    [InlineData("WeatherRain", "WeatherRain")]
    [InlineData("WeatherDay", "WeatherDay")]
    [InlineData("WeatherNight", "WeatherNight")]
    [InlineData("WeatherSunny", "WeatherSunny")]
    public void TheLoadingScreenPicturesTheChosenWeather(string button, string spriteProperty)
    {
        var run = new GameRun();
        // The image is looked up before the clicks, while the menu is still the current scene, and
        // the reference is kept for the check at the end.
        var art = run.Scene.AllObjects().Single(o => o.Name == "LoadingArt").GetComponent<ImageWidget>()!;
        run.Click("PlayButton").Click(button).Click("ContinueButton").Click("LevelButton1");
        // Attributes can carry only constants, so the row names a static SpriteArt property and
        // reflection reads it. Assert.Same then needs that property to return the same instance on
        // each read.
        var expected = (Sprite)typeof(SpriteArt).GetProperty(spriteProperty)!.GetValue(null)!;
        Assert.Same(expected, art.Sprite);
    }

    [Fact]
    public void TheShowroomPagesThroughTheCarsAndTheDialogClosesBackToTheCar()
    {
        // With 100 coins, below the lowest price of 3000, pressing buy brings up the rewarded
        // dialog instead of a purchase. The balance must still be 100 at the end.
        var run = new GameRun(prefs: GameRun.PrefsWithLevelsOpen(1, coins: 100));
        run.Click("PlayButton").Click("WeatherNight");
        run.Click("ShowroomNext");
        Assert.True(run.Shown("Car_1"));
        Assert.Equal("PATROL", run.Engine.Find("CarName")!.GetComponent<TextWidget>()!.Text);
        run.Click("ShowroomNext");
        Assert.True(run.Shown("Car_2"));
        Assert.True(run.Shown("CarPrice2"));
        Assert.True(run.IsClickable("BuyCar2"));
        Assert.True(run.IsClickable("WatchVideoButton"));
        Assert.False(run.Shown("ContinueButton"), "a car not owned cannot be driven");

        run.Click("BuyCar2");
        Assert.True(run.Shown("RewardedDialog"));
        // The car is hidden while the dialog is open, so closing it has to show the car again as
        // well as remove the dialog.
        Assert.False(run.Shown("Car_2"));
        Assert.False(run.IsClickable("ShowroomNext"), "the dialog covers the showroom");
        run.Click("DialogClose");
        Assert.False(run.Shown("RewardedDialog"));
        Assert.True(run.Shown("Car_2"), "closing the dialog brings the car back");
        Assert.Equal(100, run.Prefs.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void SettingsToggleTheSoundIcon()
    {
        var run = new GameRun();
        run.Click("SettingsButton");
        // One widget serves both states: its sprite is swapped on each press, so the same
        // reference is checked three times.
        var on = run.Engine.Find("On")!.GetComponent<ImageWidget>()!;
        Assert.Same(SpriteArt.SoundOn, on.Sprite);
        run.Click("SoundButton");
        Assert.Same(SpriteArt.SoundOff, on.Sprite);
        Assert.True(run.Engine.Audio.Paused);
        run.Click("SoundButton");
        Assert.Same(SpriteArt.SoundOn, on.Sprite);
        run.Click("SettingsBack");
        Assert.True(run.IsClickable("PlayButton"));
    }

    [Fact]
    public void LinkButtonsOpenTheirPages()
    {
        var run = new GameRun();
        for (int k = 1; k <= 6; k++) run.Click($"LinkButton{k}");
        // Only the number of opened pages is checked, so each of the six buttons must open exactly
        // one if none opens two.
        Assert.Equal(6, run.Host.App.OpenedUrls.Count);
    }
}
