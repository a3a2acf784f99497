using System.Diagnostics;
using SirenCity.Desktop;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Packages.Analytics;
using SirenCity.Engine.Storage;
using SirenCity.Game;

namespace SirenCity.Bench.Harness;

/// <summary>Where a launch spends its time: the executable's start-up steps, each stamped from process start.</summary>
public static class StartupPhases
{
    public static int Run(string dataDir)
    {
        var start = Process.GetCurrentProcess().StartTime;
        void Stamp(string what) => Console.WriteLine($"{(DateTime.Now - start).TotalMilliseconds,7:F0} ms  {what}");
        Stamp("main");
        Game.Content.GameWarmup.Start();
        var failure = DesktopWindow.Open(new WindowSettings { VSync = false });
        if (failure != null) throw new InvalidOperationException(failure);
        Stamp("window open");
        var log = new Log();
        using var storage = PreferencesFactory.OpenDefault(dataDir, log);
        Stamp("storage open");
        var engine = new GameEngine(storage.Prefs, log);
        LocalPackages.Register(engine, dataDir, offline: true, new AnalyticsSettings { Enabled = false });
        Stamp("packages");
        GameSetup.Configure(engine);
        Stamp("scenes registered");
        engine.Scenes.LoadNow(GameSetup.MenuScene);
        Stamp("menu built");
        using var frontend = new DesktopFrontend(engine, dataDir, log);
        Stamp("frontend (fonts, shaders, audio)");
        engine.Frame(1 / 60.0);
        Stamp("first engine frame");
        engine.CollectUi();
        frontend.Present(engine);
        Stamp("first frame presented");
        engine.Frame(1 / 60.0);
        engine.CollectUi();
        frontend.Present(engine);
        Stamp("second frame presented");
        DesktopWindow.Close();
        return 0;
    }
}
