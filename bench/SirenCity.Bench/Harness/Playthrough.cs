using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Ui;
using SirenCity.Game;
using SirenCity.Game.Content;
using SirenCity.Game.Content.Scenes;
using SirenCity.Game.Level;
using SirenCity.Game.Progress;
using SirenCity.Game.Settings;

namespace SirenCity.Bench.Harness;

/// <summary>
/// Plays the game the way a player does, by clicks on a fixed 1/60 s clock: menu → weather → showroom →
/// level button → objective → chase, with the autopilot at the wheel. With a present callback every
/// frame is also drawn, as the window host does after each engine frame.
/// </summary>
public sealed class Playthrough
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly Action<GameEngine>? present;
    private readonly Action<GameEngine>? poll;
    private Vector2? pendingTap;

    public Playthrough(GameEngine engine, Action<GameEngine>? poll = null, Action<GameEngine>? present = null)
    {
        Engine = engine;
        this.poll = poll;
        this.present = present;
    }

    public GameEngine Engine { get; }
    public Scene Scene => Engine.Scenes.Active;
    public bool InLevel => Scene.Name == GameSetup.LevelSceneName;
    public bool InMenu => Scene.Name == GameSetup.MenuSceneName;

    /// <summary>A headless game on the test host's fake packages, started in the menu.</summary>
    public static Playthrough Headless(int levelsOpen = 10, Action<GameEngine>? configure = null)
    {
        GameStatics.Reset();
        var host = new TestHost(PrefsWithLevelsOpen(levelsOpen)) { FrameSeconds = (float)FrameSeconds };
        GameSetup.Configure(host.Engine);
        configure?.Invoke(host.Engine);
        host.Engine.Scenes.LoadNow(GameSetup.MenuScene);
        var run = new Playthrough(host.Engine);
        run.Frames(2);
        return run;
    }

    /// <summary>
    /// The benchmarked chase in a real window: level 10, 20 s of the autopilot chasing (not drawn),
    /// then drawn from here on. The caller disposes the frontend.
    /// </summary>
    public static (Playthrough Run, Desktop.DesktopFrontend Frontend) DrawnChase()
    {
        BenchWindow.Ensure();
        var headless = Headless();
        Uncapped(headless.Engine);
        var frontend = new Desktop.DesktopFrontend(headless.Engine, BenchWindow.ScratchDir(), headless.Engine.Log);
        var run = new Playthrough(headless.Engine, e => frontend.PollInput(e.Input), frontend.Present) { Draw = false };
        run.StartChase(10, 20);
        run.Draw = true;
        return (run, frontend);
    }

    /// <summary>No vsync and no frame-rate cap, as the screenshot mode runs: frames as fast as they can be drawn.</summary>
    public static void Uncapped(GameEngine engine)
    {
        // Through the game's settings: the level's HUD reads them, and settings made on demand would
        // bring the default 60 fps cap back with them.
        var settings = GameSettings.For(engine);
        settings.VSync = false;
        settings.FrameRateCap = 0;
        // For experiments only: SIRENCITY_BENCH_QUALITY=Low|Medium (the figures are at the default, High).
        if (Enum.TryParse<GraphicsQuality>(Environment.GetEnvironmentVariable("SIRENCITY_BENCH_QUALITY"), out var quality))
            settings.Quality = quality;
        settings.Apply(engine);
    }

    /// <summary>Preferences as if every level before <paramref name="level"/> had been finished.</summary>
    public static MemoryPreferences PrefsWithLevelsOpen(int level)
    {
        var prefs = new MemoryPreferences();
        for (int l = 1; l < level; l++) prefs.SetInt(PrefKeys.UnlockCounters[l - 1], PrefKeys.UnlockValues[l - 1]);
        return prefs;
    }

    /// <summary>One game frame as the window host runs it: input, engine frame, UI list, draw.</summary>
    public void Frame()
    {
        poll?.Invoke(Engine);
        if (pendingTap is { } tap) { Engine.Input.TapPointer(tap); pendingTap = null; }
        Engine.Frame(FrameSeconds);
        Engine.CollectUi();
        if (Draw) present?.Invoke(Engine);
    }

    /// <summary>False: frames run without being drawn (to fast-forward a windowed game).</summary>
    public bool Draw { get; set; } = true;

    public void Frames(int n)
    {
        for (int i = 0; i < n && !Engine.HasQuit; i++) Frame();
    }

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / FrameSeconds));

    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        int max = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Clicks the middle of a shown button in one frame; throws when it is missing or covered.</summary>
    public void Click(string name)
    {
        var button = Engine.Find(name)?.GetComponent<ButtonWidget>() ?? throw new InvalidOperationException($"No button \"{name}\" is shown.");
        Engine.CollectUi();
        var rect = Engine.Ui.RectOf(button) ?? throw new InvalidOperationException($"Button \"{name}\" is not drawn.");
        if (Engine.Ui.HitTest(rect.Center) != button) throw new InvalidOperationException($"Button \"{name}\" is covered.");
        pendingTap = rect.Center;
        Frame();
    }

    public bool Shown(string name) => Engine.Find(name) != null;

    /// <summary>From the menu's front page to the level selection (rain, the first car).</summary>
    public void OpenLevelSelection(string weatherButton = "WeatherRain")
    {
        // Back from a level the menu opens on the level selection by itself.
        if (Shown("LevelSelection")) return;
        Click("PlayButton");
        Click(weatherButton);
        Click("ContinueButton");
    }

    /// <summary>The level button: the click frame, then frames until the level scene runs.</summary>
    public void PressLevel(int level)
    {
        Click($"LevelButton{level}");
        if (!RunUntil(() => InLevel, 10)) throw new InvalidOperationException($"Level {level} did not load.");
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

    /// <summary>The live fleeing cars of the level being played.</summary>
    public List<GameObject> LiveTargets()
    {
        var level = Engine.Find(LevelSceneBuilder.LevelObjectName(GameConstants.currentLevelNumber));
        var list = new List<GameObject>();
        if (level == null) return list;
        foreach (var t in level.GetChild(0).Children) if (t.IsAlive && t.ActiveInHierarchy) list.Add(t);
        return list;
    }

    public Autopilot EngageAutopilot()
    {
        var graph = Engine.Find("City")!.GetComponent<CityRoads>()!.Graph;
        var level = Engine.Find(LevelSceneBuilder.LevelObjectName(GameConstants.currentLevelNumber))
            ?? throw new InvalidOperationException("No level is running.");
        var targets = new List<GameObject>();
        // The autopilot reads its targets every step; one reused list keeps that free of garbage.
        var pilot = new Autopilot(graph, () =>
        {
            targets.Clear();
            var cars = level.GetChild(0).Children;
            for (int i = 0; i < cars.Count; i++) if (cars[i].IsAlive && cars[i].ActiveInHierarchy) targets.Add(cars[i]);
            return targets;
        });
        Engine.FindObjectOfType<CarController>()!.Input = pilot;
        return pilot;
    }

    /// <summary>Back to the menu from a level: through the pause panel, or the end dialogue's home button.</summary>
    public void LeaveLevel()
    {
        if (Shown("ObjectiveDialogue")) Click("ObjectiveStartButton");
        if (Shown("LevelCompleteDialogue")) Click("CompleteHomeButton");
        else if (Shown("LevelFailDialogue")) Click("FailHomeButton");
        else
        {
            Click("PauseButton");
            Click("PauseHomeButton");
        }
        if (!RunUntil(() => InMenu, 10)) throw new InvalidOperationException("The menu did not come back.");
        Frames(2);
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
