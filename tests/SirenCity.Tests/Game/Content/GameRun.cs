using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Storage;
using SirenCity.Game;
using SirenCity.Game.Content;
using SirenCity.Game.Content.Scenes;
using SirenCity.Game.Level;
using SirenCity.Game.Progress;
using Xunit;

namespace SirenCity.Tests.Game.Content;

/// <summary>
/// The whole game on the test host: both scenes registered as the game registers them, started in the
/// menu, with helpers that play it by clicks the way a player would.
/// </summary>
internal sealed class GameRun
{
    public GameRun(float frameSeconds = 1f / 60f, IPreferences? prefs = null)
    {
        GameStatics.Reset();
        Host = new TestHost(prefs, frameSeconds);
        GameSetup.Configure(Host.Engine);
        Host.Engine.Scenes.LoadNow(GameSetup.MenuScene);
        Host.Frames(2);
    }

    public TestHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public IPreferences Prefs => Host.Prefs;
    public Scene Scene => Host.Scene;

    public bool InLevel => Scene.Name == GameSetup.LevelSceneName;
    public bool InMenu => Scene.Name == GameSetup.MenuSceneName;

    public GameRun Click(string button)
    {
        Host.Click(button);
        return this;
    }

    /// <summary>Stores the unlock counters as if every level before <paramref name="level"/> had been finished (before the menu is created).</summary>
    public static MemoryPreferences PrefsWithLevelsOpen(int level, int coins = 0)
    {
        var prefs = new MemoryPreferences();
        for (int l = 1; l < level; l++) prefs.SetInt(PrefKeys.UnlockCounters[l - 1], PrefKeys.UnlockValues[l - 1]);
        if (coins > 0) prefs.SetInt(PrefKeys.Coins, coins);
        return prefs;
    }

    /// <summary>True when a click at the middle of the button would reach it (shown and not covered).</summary>
    public bool IsClickable(string name)
    {
        var button = Host.Button(name);
        if (button == null) return false;
        Engine.CollectUi();
        var rect = Engine.Ui.RectOf(button);
        return rect != null && Engine.Ui.HitTest(rect.Value.Center) == button;
    }

    public bool Shown(string name) => Engine.Find(name) != null;

    /// <summary>Play → weather → showroom paged to the car (bought first when it is not owned) → continue → level button.</summary>
    public void StartLevel(int level, int weather, int car)
    {
        Click("PlayButton");
        Click(WeatherButton(weather));
        for (int k = 0; k < car; k++) Click("ShowroomNext");
        if (car > 1 && Shown($"BuyCar{car}")) Click($"BuyCar{car}");
        Click("ContinueButton");
        Click($"LevelButton{level}");
        Assert.True(Host.RunUntil(() => InLevel, 2), "the level scene loads after the level button");
        Host.Frames(1);
    }

    public static string WeatherButton(int weather) => weather switch
    {
        1 => "WeatherRain",
        2 => "WeatherDay",
        3 => "WeatherNight",
        _ => "WeatherSunny",
    };

    public GameObject PoliceCar => Engine.FindObjectOfType<CarController>()!.GameObject;

    /// <summary>The live fleeing cars of the level being played.</summary>
    public List<GameObject> LiveTargets()
    {
        var level = Engine.Find(LevelSceneBuilder.LevelObjectName(GameConstants.currentLevelNumber));
        var list = new List<GameObject>();
        if (level == null) return list;
        foreach (var t in level.GetChild(0).Children) if (t.IsAlive && t.ActiveInHierarchy) list.Add(t);
        return list;
    }

    /// <summary>Hands the police car to the autopilot.</summary>
    public Autopilot EngageAutopilot()
    {
        var graph = Engine.Find("City")!.GetComponent<CityRoads>()!.Graph;
        var pilot = new Autopilot(graph, LiveTargets);
        Engine.FindObjectOfType<CarController>()!.Input = pilot;
        return pilot;
    }
}
