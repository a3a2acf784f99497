using SirenCity.Engine.Input;
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Storage;
using SirenCity.Game;
using SirenCity.Game.Level;
using SirenCity.Game.Progress;
using SirenCity.Game.Replay;
using SirenCity.Game.Settings;

namespace SirenCity.Testing;

/// <summary>
/// The whole game on the test host, on a fixed clock: both scenes registered as the game registers
/// them, started in the menu, with helpers that play it by clicks the way a player would (menu →
/// weather → showroom → level button → objective → chase, the autopilot at the wheel). A frame runs
/// as the window host runs one: input, engine frame, UI list, and, given a window, the draw.
/// </summary>
public sealed class GameRun
{
    private Action<GameEngine>? poll;
    private Action<GameEngine>? present;
    private Vector2? pendingTap;

    /// <param name="services">Replaces the test host's fake services before the game is set up.</param>
    /// <param name="configure">Changes the game's set-up (another scene builder, say) before the menu loads.</param>
    /// <param name="settings">The player's settings; none given, in-memory ones at their defaults (vsync, the 60 fps cap).</param>
    /// <param name="firstStartNotice">
    /// False: the photosensitivity notice of the first start counts as seen already, as after any first
    /// start (most plays are not about it, and its dialog would cover the menu).
    /// </param>
    public GameRun(float frameSeconds = 1f / 60f, IPreferences? prefs = null,
        Action<GameEngine>? services = null, Action<GameEngine>? configure = null, GameSettings? settings = null,
        bool firstStartNotice = false)
    {
        previous?.StopBuildingReRuns();
        previous = this;
        GameStatics.Reset();
        Host = new TestHost(prefs, frameSeconds);
        if (!firstStartNotice && Host.Prefs.GetInt(PrefKeys.PhotosensitivityNoticeShown, 0) == 0) Host.Prefs.SetInt(PrefKeys.PhotosensitivityNoticeShown, 1);
        services?.Invoke(Host.Engine);
        // Wired as the executable wires the game, on the test host's fakes instead of the local packages.
        Settings = settings ?? GameSettings.InMemory(Host.Log);
        GameSetup.Configure(Host.Engine, Settings);
        configure?.Invoke(Host.Engine);
        Host.Engine.Scenes.LoadNow(GameCatalogue.MenuScene);
        Frames(2);
    }

    // The game before this one in the process is over once this one starts (its statics are reset here).
    private static GameRun? previous;

    /// <summary>
    /// Stops the re-runs this game's last run set going on worker threads (for its WATCH REPLAY, or an open
    /// viewer's), which would otherwise go on building whole levels, and keeping them, behind every later
    /// game in the process: two processors' work after each level ended, on a machine that may have few.
    /// </summary>
    private void StopBuildingReRuns()
    {
        if (Engine.Services.Has(typeof(ReplayHeadStart)) && Engine.Services.Get<ReplayHeadStart>().Waiting is { } waiting)
            Engine.Services.Get<ReplayHeadStart>().Drop(waiting);
        Engine.FindObjectOfType<ReplayViewer>()?.Close();
    }

    public TestHost Host { get; }
    public GameSettings Settings { get; }
    public GameEngine Engine => Host.Engine;
    public IPreferences Prefs => Host.Prefs;
    public Scene Scene => Host.Scene;

    public bool InLevel => Scene.Name == GameCatalogue.LevelSceneName;
    public bool InMenu => Scene.Name == GameCatalogue.MenuSceneName;

    /// <summary>False: frames run without being drawn (to fast-forward a game in a window).</summary>
    public bool Draw { get; set; } = true;

    /// <summary>Plays in a window from here on: its input polled before, the frame drawn after every engine frame.</summary>
    public GameRun InWindow(Action<GameEngine>? pollInput, Action<GameEngine>? draw)
    {
        poll = pollInput;
        present = draw;
        return this;
    }

    /// <summary>Preferences as if every level before <paramref name="level"/> had been finished (to give before the menu is created).</summary>
    public static MemoryPreferences PrefsWithLevelsOpen(int level, int coins = 0)
    {
        var prefs = new MemoryPreferences();
        for (int l = 1; l < level; l++) prefs.SetInt(PrefKeys.UnlockCounters[l - 1], PrefKeys.UnlockValues[l - 1]);
        if (coins > 0) prefs.SetInt(PrefKeys.Coins, coins);
        return prefs;
    }

    /// <summary>One game frame as the window host runs it: input, engine frame, UI list, draw.</summary>
    public void Frame()
    {
        poll?.Invoke(Engine);
        // After the poll, which would otherwise take the pointer back to where the window has it.
        if (pendingTap is { } tap) { Engine.Input.TapPointer(tap); pendingTap = null; }
        Engine.Frame(Host.FrameSeconds);
        Engine.CollectUi();
        if (Draw) present?.Invoke(Engine);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n && !Engine.HasQuit; i++) Frame();
    }

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Host.FrameSeconds));

    /// <summary>Runs frames until the condition holds; false if it did not within the limit or the game quit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        int max = (int)Math.Ceiling(maxSeconds / Host.FrameSeconds);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            if (Engine.HasQuit) return false;
            Frame();
        }
        return condition();
    }

    /// <summary>Clicks the middle of a shown button in one frame; throws when it is missing, covered or did not run.</summary>
    public GameRun Click(string name)
    {
        var (button, point) = Host.Reach(name);
        int before = button.Clicks;
        pendingTap = point;
        Frame();
        if (button.Clicks == before) throw new InvalidOperationException($"Button \"{name}\" did not run.");
        return this;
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

    public static string WeatherButton(int weather) => weather switch
    {
        1 => "WeatherRain",
        2 => "WeatherDay",
        3 => "WeatherNight",
        _ => "WeatherSunny",
    };

    /// <summary>From the menu's front page to the level selection (rain and the first car by default).</summary>
    public void OpenLevelSelection(string weatherButton = "WeatherRain")
    {
        // Back from a level the menu opens on the level selection by itself.
        if (Shown("LevelSelection")) return;
        Click("PlayButton");
        Click(weatherButton);
        Click("ContinueButton");
    }

    /// <summary>The level button: the click frame, then frames until the level scene runs.</summary>
    public void PressLevel(int level, double maxSeconds = 10)
    {
        Click($"LevelButton{level}");
        if (!RunUntil(() => InLevel, maxSeconds)) throw new InvalidOperationException($"Level {level} did not load.");
    }

    /// <summary>Play → weather → showroom paged to the car (bought first when it is not owned) → continue → level button, and one frame of the level.</summary>
    public void StartLevel(int level, int weather, int car)
    {
        Click("PlayButton");
        Click(WeatherButton(weather));
        for (int k = 0; k < car; k++) Click("ShowroomNext");
        if (car > 1 && Shown($"BuyCar{car}")) Click($"BuyCar{car}");
        Click("ContinueButton");
        PressLevel(level, maxSeconds: 2);
        Frames(1);
    }

    /// <summary>Plays to the middle of a chase: the level started, the autopilot driving for some seconds.</summary>
    public Autopilot StartChase(int level, double chaseSeconds)
    {
        OpenLevelSelection();
        PressLevel(level);
        Frames(1);
        Click("ObjectiveStartButton");
        var pilot = EngageAutopilot();
        Seconds(chaseSeconds);
        return pilot;
    }

    /// <summary>
    /// Back to the menu from a level: through the pause panel (the one already up when the level stands
    /// paused, as after the window lost focus), or the end dialogue's home button.
    /// </summary>
    public void LeaveLevel()
    {
        if (Shown("ObjectiveDialogue")) Click("ObjectiveStartButton");
        if (Shown("LevelCompleteDialogue")) Click("CompleteHomeButton");
        else if (Shown("LevelFailDialogue")) Click("FailHomeButton");
        else
        {
            if (!Shown("PausePanel"))
            {
                if (!Shown("PauseButton")) throw new InvalidOperationException($"The level shows neither its pause button nor its pause panel. {RecentLog()}");
                Click("PauseButton");
            }
            Click("PauseHomeButton");
        }
        if (!RunUntil(() => InMenu, 10)) throw new InvalidOperationException($"The menu did not come back. {RecentLog()}");
        Frames(2);
    }

    /// <summary>The game's last log lines, for a failure message: what the game did just before.</summary>
    public string RecentLog(int lines = 8)
    {
        var all = Host.DebugLines;
        return "Last log lines: " + string.Join(" | ", all.Skip(Math.Max(0, all.Count - lines)));
    }

    public GameObject PoliceCar => Engine.FindObjectOfType<CarController>()!.GameObject;

    /// <summary>The live fleeing cars of the level being played.</summary>
    public List<GameObject> LiveTargets()
    {
        var list = new List<GameObject>();
        var level = Engine.Find(GameCatalogue.LevelObject(GameConstants.currentLevelNumber));
        if (level == null) return list;
        foreach (var t in level.GetChild(0).Children) if (t.IsAlive && t.ActiveInHierarchy) list.Add(t);
        return list;
    }

    /// <summary>Hands the police car to the autopilot, which chases the live fleeing cars of the level being played.</summary>
    public Autopilot EngageAutopilot(bool lightsAndSiren = true) => EngageAutopilot(Engine, lightsAndSiren);

    /// <summary>
    /// What a driver watches out for in the road: the level's traffic, the road works and parked vans on
    /// its routes and the city's cones and barriers, in sight through the windscreen as the traffic is.
    /// </summary>
    private static void AddWhatStandsInTheRoad(GameEngine engine, GameObject level, List<GameObject> into)
    {
        var trafficRoot = level.FindChild(GameCatalogue.TrafficObject);
        if (trafficRoot != null) into.AddRange(trafficRoot.Children);
        // Everything tagged as an obstacle: the route's road works and vans, the city's cones and barriers.
        into.AddRange(engine.FindAllWithTag(GameCatalogue.ObstacleTag));
    }

    /// <summary>Hands the police car of a running level to the autopilot; for any engine, windowed or not.</summary>
    public static Autopilot EngageAutopilot(GameEngine engine, bool lightsAndSiren = true)
    {
        var graph = engine.Find(GameCatalogue.CityObject)?.GetComponent<CityRoads>()?.Graph ?? throw new InvalidOperationException("No city in this scene.");
        var level = engine.Find(GameCatalogue.LevelObject(GameConstants.currentLevelNumber))
            ?? throw new InvalidOperationException("No level is running.");
        var car = engine.FindObjectOfType<CarController>() ?? throw new InvalidOperationException("No police car.");
        var targets = new List<GameObject>();
        var traffic = new List<GameObject>();
        AddWhatStandsInTheRoad(engine, level, traffic);
        // The autopilot reads its targets every step; one reused list keeps that free of garbage.
        var pilot = new Autopilot(graph, () =>
        {
            targets.Clear();
            var cars = level.GetChild(0).Children;
            for (int i = 0; i < cars.Count; i++) if (cars[i].IsAlive && cars[i].ActiveInHierarchy) targets.Add(cars[i]);
            return targets;
        }, () => traffic);
        car.Input = pilot;
        // Lights and siren on for the chase, as a player has them: the traffic pulls over. (The key press
        // counts as keyboard use, so the on-screen controls hide when they follow the last input.)
        if (lightsAndSiren) engine.Input.TapKey(Key.H);
        return pilot;
    }

    /// <summary>Hands the police car of the running level to the human-like driver (keys only, a reaction time, no route knowledge).</summary>
    public HumanDriver EngageHumanDriver()
    {
        var graph = Engine.Find(GameCatalogue.CityObject)?.GetComponent<CityRoads>()?.Graph ?? throw new InvalidOperationException("No city in this scene.");
        var level = Engine.Find(GameCatalogue.LevelObject(GameConstants.currentLevelNumber))
            ?? throw new InvalidOperationException("No level is running.");
        var car = Engine.FindObjectOfType<CarController>() ?? throw new InvalidOperationException("No police car.");
        var targets = new List<GameObject>();
        var traffic = new List<GameObject>();
        AddWhatStandsInTheRoad(Engine, level, traffic);
        var driver = new HumanDriver(graph, () =>
        {
            targets.Clear();
            var cars = level.GetChild(0).Children;
            for (int i = 0; i < cars.Count; i++) if (cars[i].IsAlive && cars[i].ActiveInHierarchy) targets.Add(cars[i]);
            return targets;
        }, () => traffic);
        car.Input = driver;
        // A player on a chase has the lights and siren on: the traffic pulls over for them.
        Host.Press(Key.H);
        return driver;
    }
}
