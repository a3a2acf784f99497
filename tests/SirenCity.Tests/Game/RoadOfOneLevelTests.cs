using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Content;
using SirenCity.Game.Content.Looks;
using SirenCity.Game.Level;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Game.Pursuit;
using Xunit;
using SirenCity.Testing;

namespace SirenCity.Tests.Game;

/// <summary>
/// One level from the menu and back, by clicks: choose rain, keep car 1, pick level 3, read the
/// objective, start, catch the "AI" car and the rest, finish, and press Next to come back to the level
/// selection with level 4 open.
/// </summary>
public class RoadOfOneLevelTests
{
    [Fact]
    public void PlayingLevelThreeFromTheMenuAndBack()
    {
        var prefs = GameRun.PrefsWithLevelsOpen(3);
        var run = new GameRun(1f / 30f, prefs);
        var ads = (FakeBannerInterstitialSdk)run.Engine.Services.Get<IBannerInterstitialSdk>();
        ads.LoadsComplete = true;

        // 1. Menu: Play, a weather, the showroom's continue button, a level button.
        run.Click("PlayButton");
        Assert.True(run.Shown("WeatherSelect"));
        run.Click("WeatherRain");
        Assert.Equal("Rain", prefs.GetString(PrefKeys.Weather));
        Assert.Equal(1, prefs.GetInt(PrefKeys.SelectCar));
        Assert.True(run.Shown("Car_1"), "the showroom opens on car 1");
        Assert.False(run.Shown("WeatherSelect"));
        run.Click("ContinueButton");
        Assert.True(run.Shown("LevelSelection"));
        run.Click("LevelButton3");
        Assert.Equal(3, prefs.GetInt(PrefKeys.Level));
        Assert.Equal(3, GameConstants.currentLevelNumber);
        Assert.True(run.Shown("Loading"), "the loading screen shows while the level loads");
        Assert.True(run.Host.RunUntil(() => run.InLevel, 2));
        run.Host.Frames(1);

        // 2. The level scene: weather, car on spawn point 3, camera and minimap on it, level 3, objective.
        Assert.True(run.Shown("Rain"), "rain falls");
        Assert.Same(Skyboxes.Rain, run.Scene.Render.Skybox);
        var car = run.PoliceCar;
        Assert.Equal("PoliceCar1", car.Name);
        var spawn = run.Engine.Find("SpawnPoint3")!;
        Assert.True(Vector3Near(spawn.Transform.Position, car.Transform.Position, 0.5f), "the car stands on spawn point 3");
        Assert.Same(car.Transform, run.Engine.FindObjectOfType<ChaseCamera>()!.Target);
        Assert.Same(car, run.Engine.FindObjectOfType<Minimap>()!.Target);
        Assert.True(run.Shown("Level_3"));
        Assert.False(run.Shown("Level_4"));
        var targets = run.LiveTargets();
        Assert.All(targets, t => Assert.Same(car, t.GetComponent<SpeedHandlerScript>()!.player));
        Assert.True(run.Shown("ObjectiveDialogue"));
        Assert.Equal("Hit the mobs car to save the town.", run.Engine.Find("ObjectiveText")!.GetComponent<TextWidget>()!.Text);
        Assert.False(run.Shown("GamePlayControls"), "the controls wait for the objective to be read");

        // 3. Dismissing the objective starts the countdown, shows the controls and previews the map.
        run.Click("ObjectiveStartButton");
        Assert.False(run.Shown("ObjectiveDialogue"));
        Assert.True(run.Shown("GamePlayControls"));
        var map = run.Engine.FindObjectOfType<Minimap>()!;
        run.Host.Seconds(1.05);
        Assert.Equal("06 : 40 ", run.Engine.Find("TimeText")!.GetComponent<TextWidget>()!.Text);
        run.Host.Seconds(1.0);
        Assert.True(map.IsFullScreen, "the minimap shows full-screen 2 s after the start");
        run.Host.Seconds(1.0);
        Assert.False(map.IsFullScreen, "and back to small a second later");

        // 4. Ram the "AI" car: 300 coins, its wreck starts, and the car is gone 2 s later.
        var ai = targets.Single(t => t.Tag == "AI");
        Assert.Equal("EnemyAICarNew", ai.Name);
        var graph = run.Engine.Find(GameCatalogue.CityObject)!.GetComponent<CityRoads>()!.Graph;
        var pilot = new Autopilot(graph, () => ai.IsAlive && ai.GetComponent<BoxCollider>()!.Enabled ? [ai] : run.LiveTargets());
        run.Engine.FindObjectOfType<CarController>()!.Input = pilot;
        Assert.True(run.Host.RunUntil(() => prefs.GetInt(PrefKeys.Coins) > 0, 120), "the police car reaches the AI car");
        Assert.Equal(300, prefs.GetInt(PrefKeys.Coins));
        Assert.Equal("300", run.Engine.Find("CoinsText")!.GetComponent<TextWidget>()!.Text);
        Assert.True(ai.GetComponent<EraseEnemy>()!.Enabled, "the wreck of EnemyAICarNew starts");
        Assert.True(ai.FindChild("WreckSmoke")!.ActiveSelf, "the wreck smokes");
        var mission = run.Engine.FindObjectOfType<GamePlayScript>()!;
        Assert.Equal(1, mission.enemyCounter);
        // The first ram also spends the car's health, and its death removes it after 2 s, before the
        // wreck's own 3 s run out; the wreck's particles come out as it goes.
        run.Host.Seconds(1.9);
        Assert.True(ai.IsAlive, "the wreck stays on the road for a moment");
        Assert.Null(run.Engine.Find("Particles"));
        run.Host.Seconds(0.2);
        Assert.False(ai.IsAlive, "the caught car is gone 2 s after the catch");
        Assert.NotNull(run.Engine.Find("Particles"));

        // 5. The second death completes the level 3 s later: car frozen, dialogue, interstitial, time stops.
        int shownBefore = ads.Interstitials.Sum(i => i.Shows);
        Assert.True(run.Host.RunUntil(() => mission.enemyCounter >= 2, 200), "the second car is caught");
        Assert.Equal(600, prefs.GetInt(PrefKeys.Coins));
        run.Host.Seconds(2.8);
        Assert.False(run.Shown("LevelCompleteDialogue"), "completion waits 3 s after the last death");
        run.Host.Seconds(0.4);
        Assert.True(run.Shown("LevelCompleteDialogue"));
        Assert.False(run.Shown("LevelFailDialogue"));
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic, "the car stops where it is");
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.True(ads.Interstitials.Sum(i => i.Shows) > shownBefore, "an interstitial is shown");

        // 6. Next: level 4 unlocked, back on the level selection.
        run.Click("CompleteNextButton");
        Assert.Equal(4, prefs.GetInt("third"));
        Assert.True(run.InMenu);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.Equal(PrefKeys.False, prefs.GetString(PrefKeys.Next));
        Assert.True(run.Shown("LevelSelection"));
        Assert.False(run.Shown("MenuButtons"));
        Assert.False(run.Shown("LevelLock4"));
        Assert.True(run.IsClickable("LevelButton4"));
        Assert.Equal("600", run.Engine.Find("CoinsText")!.GetComponent<TextWidget>()!.Text);
    }

    private static bool Vector3Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b, float tolerance) =>
        System.Numerics.Vector3.Distance(a, b) <= tolerance;
}
