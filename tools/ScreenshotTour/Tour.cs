using SirenCity.Desktop;
using SirenCity.Desktop.Rendering;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Storage;
using SirenCity.Game;
using SirenCity.Game.Content;
using SirenCity.Game.Content.Scenes;
using SirenCity.Game.Level;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Game.Services;
using SirenCity.Testing;
using SirenCity.Game.Settings;

namespace SirenCity.Tools;

/// <summary>
/// Plays the game in a real window on a fixed clock and saves a screenshot of every screen: the menu,
/// weather, showroom (each car), levels with locks, loading, objective, driving in each weather, a
/// catch, completion, failure, pause, an interstitial and the terms dialog. Usage: ScreenshotTour OUTDIR.
/// With --weathers after OUTDIR it takes only the weathers from one spot (the start of level 1, and a
/// little way into its chase) and a crash into a wall, for docs/screenshots/weathers.png.
/// </summary>
public static class Tour
{
    private const float Dt = 1f / 30f;
    private static GameEngine engine = null!;
    private static DesktopFrontend frontend = null!;
    private static string outDir = "";

    public static int Main(string[] args)
    {
        outDir = args.Length > 0 ? args[0] : "/tmp/siren-tour";
        Directory.CreateDirectory(outDir);
        var failure = DesktopWindow.Open(new WindowSettings { VSync = false });
        if (failure != null) { Console.Error.WriteLine(failure); return 2; }
        try
        {
            var log = new Log();
            engine = new GameEngine(new MemoryPreferences(), log);
            // The first start's photosensitivity notice stays out of the terms dialog's picture.
            engine.Prefs.SetInt(PrefKeys.PhotosensitivityNoticeShown, 1);
            bool weathers = args.Length > 1 && args[1] == "--weathers";
            // The weathers are shot offline: no ad comes between the screens.
            LocalPackages.Register(engine, outDir, offline: weathers, analytics: false);
            var app = new FakeAppServices();
            app.OnQuit = engine.RequestQuit;
            engine.Services.Set<IAppServices>(app);
            GameSetup.Configure(engine, GameSettings.InMemory(log));
            engine.Scenes.LoadNow(GameCatalogue.MenuScene);
            frontend = new DesktopFrontend(engine, outDir, log, RenderOptions.Default);
            if (weathers)
            {
                Run(3);
                ClickPrefix("DialogButton:Ok");
                Run(10);
                WeatherShots();
                return 0;
            }

            Run(3);
            engine.Prefs.SetInt(PrefKeys.TC_Consent, 0);
            AdsManager.adsManager!.CallTermsAndCondition("Germany");
            Run(15);
            Shot("00-terms");
            ClickPrefix("DialogButton:Ok");
            Run(40);
            Shot("01-menu");
            Click("PlayButton");
            CloseAd();
            Run(10);
            Shot("02-weather");
            Click("WeatherDay");
            Run(30);
            Shot("03-showroom-car1");
            Click("ShowroomNext");
            for (int car = 2; car <= 4; car++)
            {
                Click("ShowroomNext");
                Run(30);
                Shot($"03-showroom-car{car}");
            }
            Click("BuyCar4");
            Run(10);
            Shot("04-not-enough-coins");
            Click("DialogClose");
            Click("ShowroomNext");
            Run(5);
            Click("ContinueButton");
            Run(12);
            Shot("05-interstitial");
            CloseAd();
            engine.Prefs.SetInt("ist", 2);
            engine.Prefs.SetInt("scnd", 3);
            Run(10);
            Shot("06-levels");
            // Reopen the menu so the overlays show the stored unlocks.
            engine.Prefs.SetString(PrefKeys.Next, PrefKeys.True);
            engine.Scenes.LoadScene(GameCatalogue.MenuScene);
            Run(10);
            Shot("06-levels-unlocked");

            foreach (var (weather, button) in new[] { ("day", "WeatherDay"), ("rain", "WeatherRain"), ("night", "WeatherNight"), ("sunny", "WeatherSunny") })
                PlayLevel(weather, button, catchShots: weather is "day" or "night");

            FailAndPause();
            return 0;
        }
        finally
        {
            frontend?.Dispose();
            DesktopWindow.Close();
        }
    }

    private static void PlayLevel(string weather, string button, bool catchShots)
    {
        if (!engine.Scenes.Active.Name.Equals(GameCatalogue.MenuSceneName)) { engine.Scenes.LoadScene(GameCatalogue.MenuScene); Run(3); }
        if (engine.Find("LevelSelection") != null) Click("LevelsBack");
        CloseAd();
        Click("PlayButton");
        CloseAd();
        Click(button);
        Click("ContinueButton");
        CloseAd();
        // The loading screen shows for the frame in which the level scene is built.
        Tap(weather == "night" ? "LevelButton3" : "LevelButton1");
        engine.Frame(Dt);
        Shot($"07-loading-{weather}");
        Run(20);
        Shot($"08-objective-{weather}");
        Click("ObjectiveStartButton");
        if (weather == "rain")
        {
            // Level 1 was won in the day: its ghost sets off at START while the car still stands.
            Run(28);
            Shot("16-ghost-ahead");
        }
        GameRun.EngageAutopilot(engine);
        if (weather == "night") Click("SirenButton1");
        Run(150);
        Shot($"09-drive-{weather}");
        if (weather == "day")
        {
            // The minimap opened to the full window, and halfway there.
            var map = engine.FindObjectOfType<SirenCity.Engine.Packages.Minimap.Minimap>()!;
            map.Toggle();
            for (int f = 0; f < 60 && map.Transition < 0.5f; f++) Run(1);
            Shot("09-drive-day-map-opening");
            Run(40);
            Shot("09-drive-day-map");
            map.Toggle();
            Run(40);
        }
        if (weather == "night")
        {
            // The light bar flashes in steps; wait for a red flash, then for a blue one.
            foreach (var (lamp, name) in new[] { ("RedLamp1", "09-drive-night-red"), ("BlueLamp1", "09-drive-night-blue") })
            {
                var light = engine.FindObjectOfType<CarController>()!.GameObject.FindChild("LightBar")?.FindChild(lamp)?.GetComponent<SirenCity.Engine.Rendering.LightComponent>();
                for (int f = 0; f < 120 && light is { Enabled: false }; f++) engine.Frame(Dt);
                Shot(name);
            }
        }
        if (!catchShots) { engine.Scenes.LoadScene(GameCatalogue.MenuScene); Run(3); return; }
        int coins = engine.Prefs.GetInt(PrefKeys.Coins);
        for (int f = 0; f < 3000 && engine.Prefs.GetInt(PrefKeys.Coins) == coins; f++) engine.Frame(Dt);
        Run(7);
        Shot($"10-catch-{weather}");
        for (int f = 0; f < 6000 && engine.Find("LevelCompleteDialogue") == null; f++) engine.Frame(Dt);
        Run(15);
        Shot($"11-complete-{weather}");
        CloseAd();
        Run(5);
        Shot($"11-complete-{weather}-closed");
        if (weather == "day") ReplayShots();
        Click("CompleteNextButton");
        Run(10);
        if (weather == "day") Shot("15-levels-stars");
    }

    /// <summary>Closes a house ad of either kind (an interstitial page, or a video by its skip button once it shows).</summary>
    private static void SkipAds()
    {
        CloseAd();
        for (int k = 0; k < 200 && engine.Find("VideoBackground") != null; k++)
        {
            Run(5);
            if (engine.Find(SirenCity.Engine.Packages.Ads.VideoOverlay.SkipButtonName) != null) Click(SirenCity.Engine.Packages.Ads.VideoOverlay.SkipButtonName);
        }
        Run(5);
    }

    // The same spot in every weather: standing at the start of level 1 (street lamps in view),
    // then after the same few seconds of the autopilot's chase; in the day, a run into the wall ahead.
    private static void WeatherShots()
    {
        foreach (var (weather, button) in new[] { ("day", "WeatherDay"), ("sunny", "WeatherSunny"), ("rain", "WeatherRain"), ("night", "WeatherNight") })
        {
            StartLevelOne(button);
            Run(60);
            Shot($"weather-{weather}");
            GameRun.EngageAutopilot(engine);
            Run(90);
            Shot($"weather-{weather}-chase");
            if (weather == "sunny")
            {
                // Looking back, into the low sun: its glare.
                engine.Input.SetKey(SirenCity.Engine.Input.Key.C, true);
                Run(4);
                Shot("weather-sunny-glare");
                engine.Input.SetKey(SirenCity.Engine.Input.Key.C, false);
            }
        }
        // A crash: full throttle from the start of level 1 until the car meets something hard.
        StartLevelOne("WeatherDay");
        var feedback = engine.FindObjectOfType<SirenCity.Game.Effects.CrashFeedback>();
        if (feedback == null) { Console.WriteLine("(no level for the crash)"); return; }
        var car = feedback.GameObject.GetComponent<CarController>()!;
        car.Input = new ScriptedDriveInput { Command = new DriveCommand(1f, 0.35f) };
        for (int f = 0; f < 600 && feedback.LastStrength < 0.3f; f++) engine.Frame(Dt);
        engine.Frame(Dt);
        Shot("crash-sparks");
    }

    /// <summary>From wherever the tour is to the start of level 1 in a weather, its objective dismissed.</summary>
    private static void StartLevelOne(string weatherButton)
    {
        if (!engine.Scenes.Active.Name.Equals(GameCatalogue.MenuSceneName)) { engine.Scenes.LoadScene(GameCatalogue.MenuScene); Run(3); }
        SkipAds();
        if (engine.Find("LevelSelection") != null) Click("LevelsBack");
        SkipAds();
        Click("PlayButton");
        SkipAds();
        Run(10);
        Click(weatherButton);
        Run(30);
        Click("ContinueButton");
        SkipAds();
        Run(10);
        Tap("LevelButton1");
        Run(20);
        SkipAds();
        Click("ObjectiveStartButton");
    }

    // The run just won, watched: from START in the chase view, then each other view, a seek, the end.
    private static void ReplayShots()
    {
        Click("CompleteReplayButton");
        var viewer = engine.FindObjectOfType<SirenCity.Game.Replay.ReplayViewer>()!;
        // Kept beside the pictures, to open with --replay.
        File.WriteAllBytes(Path.Combine(outDir, "level-01" + SirenCity.Game.Replay.ReplayFile.Extension), viewer.File.ToBytes());
        viewer.SeekTo(0.3f);
        viewer.FinishSeek();
        Run(20);
        Shot("14-replay-chase");
        foreach (var view in new[] { "ORBIT", "DRONE", "TV" })
        {
            Click("ReplayView" + view);
            Run(view == "TV" ? 60 : 30);
            Shot($"14-replay-{view.ToLowerInvariant()}");
        }
        Click("ReplayViewCHASE");
        Click("ReplaySpeed3");
        viewer.SeekTo(0.97f);
        viewer.FinishSeek();
        Run(40);
        Shot("14-replay-end");
        Click("ReplayClose");
        Run(5);
    }

    private static void FailAndPause()
    {
        if (engine.Find("LevelSelection") == null) { engine.Prefs.SetString(PrefKeys.Next, PrefKeys.True); engine.Scenes.LoadScene(GameCatalogue.MenuScene); Run(3); }
        Click("LevelButton2");
        Run(10);
        Click("ObjectiveStartButton");
        Run(130);
        Click("PauseButton");
        Run(30);
        SkipAds();
        Run(5);
        Shot("12-pause");
        Click("PauseResumeButton");
        Run(10);
        engine.FindObjectOfType<GamePlayScript>()!.currentLevelTime = 2;
        Run(90);
        SkipAds();
        Run(5);
        Shot("13-failure");
    }

    // Software rendering is slow: the game steps every frame, the window is drawn every few frames
    // and always on the last one (effects keep running in between).
    private static void Run(int frames)
    {
        for (int i = 0; i < frames && !engine.HasQuit; i++)
        {
            engine.Frame(Dt);
            if (i % 6 != 5 && i != frames - 1) continue;
            engine.CollectUi();
            frontend.Present(engine);
        }
    }

    private static void Shot(string name, int frames = 1)
    {
        for (int i = 0; i < 3; i++) { engine.CollectUi(); frontend.Present(engine); }
        frontend.RequestScreenshot(Path.Combine(outDir, name + ".png"));
        engine.CollectUi();
        frontend.Present(engine);
        _ = frames;
        Console.WriteLine($"{name}.png");
    }

    private static void Tap(string name)
    {
        var button = engine.Find(name)?.GetComponent<SirenCity.Engine.Ui.ButtonWidget>();
        engine.CollectUi();
        var rect = button == null ? null : engine.Ui.RectOf(button);
        if (rect != null) engine.Input.TapPointer(rect.Value.Center);
    }

    private static void Click(string name)
    {
        var button = engine.Find(name)?.GetComponent<SirenCity.Engine.Ui.ButtonWidget>();
        if (button == null) { Console.WriteLine($"(no button {name})"); return; }
        engine.CollectUi();
        var rect = engine.Ui.RectOf(button);
        if (rect == null) { Console.WriteLine($"(button {name} not drawn)"); return; }
        engine.Input.TapPointer(rect.Value.Center);
        Run(2);
    }

    private static void ClickPrefix(string prefix)
    {
        var all = engine.Scenes.KeepAlive.AllObjects().Concat(engine.Scenes.Active.AllObjects());
        var target = all.FirstOrDefault(o => o.Name.StartsWith(prefix, StringComparison.Ordinal) && o.ActiveInHierarchy);
        if (target != null) Click(target.Name);
        else Console.WriteLine($"(no button starting {prefix})");
    }

    private static void CloseAd()
    {
        Run(3);
        for (int k = 0; k < 3 && engine.Find("HouseInterstitial") != null; k++)
        {
            Run(64);
            Click("AdCloseButton");
            Run(3);
        }
    }
}
