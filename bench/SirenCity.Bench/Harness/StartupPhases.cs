/*
 * Replays a launch step by step and prints the time since process start after each one. Warm-up,
 * atlas preparation and preference readers are started first so that they overlap the opening of
 * the window. Game set-up then runs on a worker while this thread loads the graphics, and the two
 * meet before the frontend is built from both. The first frame is drawn piece by piece to time its
 * parts, and the second goes through the frontend's normal present.
 */
using System.Diagnostics;
using Raylib_cs;
using SirenCity.Desktop;
using SirenCity.Desktop.Rendering;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Storage;
using SirenCity.Game;
using SirenCity.Game.Progress;
using SirenCity.Game.Settings;

namespace SirenCity.Bench.Harness;

/// <summary>
/// Where a launch spends its time: the executable's start-up steps in its order (window and GL work on
/// this thread, the game set up on another meanwhile), each stamped from process start. The first
/// frame is split into its scene, UI and present; the game's own set-up reports how long it took and
/// how long the main thread waited for it.
/// </summary>
public static class StartupPhases
{
    public static int Run(string dataDir)
    {
        var start = Process.GetCurrentProcess().StartTime;
        // Both times are local wall-clock time, so runtime start-up before this method is
        // included, and a clock change during the run would distort the stamps.
        double Now() => (DateTime.Now - start).TotalMilliseconds;
        // Stamps are cumulative; a step's cost is the difference from the line before, so 120
        // followed by 180 means 60 ms.
        void Stamp(string what) => Console.WriteLine($"{Now(),7:F0} ms  {what}");
        Stamp("main");
        var warmup = Game.Content.GameWarmup.Start();
        var prepared = DesktopGraphics.Prepare();
        var readersReady = PreferencesFactory.PrepareReaders();
        Stamp("warm-up, font atlases and clouds started");
        var failure = DesktopWindow.Open(new WindowSettings { VSync = false });
        if (failure != null) throw new InvalidOperationException(failure);
        Stamp("window open (display connection, window, context)");

        var log = new Log();
        var audioDevice = DesktopFrontend.StartOpeningAudio();
        // The worker's durations overlap the main thread's stamps and must not be added to them.
        var setup = Task.Run(() =>
        {
            double from = Now();
            var storage = PreferencesFactory.OpenDefault(dataDir, log, readersReady);
            double opened = Now();
            var engine = new GameEngine(storage.Prefs, log);
            LocalPackages.Register(engine, dataDir, offline: true, analytics: false);
            GameSetup.Configure(engine, new GameSettings(storage.Settings) { OfflineByOption = true, AnalyticsAllowed = false });
            double registered = Now();
            engine.Scenes.LoadNow(GameCatalogue.MenuScene);
            double built = Now();
            return (storage, engine, $"storage {opened - from:F0} ms, engine and scenes {registered - opened:F0} ms, menu {built - registered:F0} ms");
        });
        // Stays on the thread that opened the window, because the OpenGL context is current there.
        var graphics = DesktopGraphics.Load(RenderOptions.Default, prepared);
        Stamp("graphics (font upload, shaders) on the main thread");
        // Blocks this thread until the worker is done and rethrows its exception if it failed. The
        // gap between this stamp and the previous one is the wait.
        var (storage, engine, setupFigures) = setup.GetAwaiter().GetResult();
        Stamp($"game set up on a worker ({setupFigures})");
        using var frontend = new DesktopFrontend(engine, dataDir, log, graphics, audioDevice);
        Stamp("frontend (audio device opened on a worker)");

        engine.Frame(1 / 60.0);
        engine.CollectUi();
        Stamp("first engine frame");
        var frame = new FrameScene();
        frame.Collect(engine.Scenes.Active, engine.Scenes.KeepAlive);
        Raylib.BeginDrawing();
        frontend.Scene.Render(engine, frame, frontend.Frame);
        // Flushes raylib's pending batch so that the 3D draw calls are submitted before the stamp
        // instead of being counted with the UI.
        Rlgl.DrawRenderBatchActive();
        Stamp("first frame: 3D views drawn");
        frontend.Ui.Draw(engine.Ui.Items, frontend.Frame);
        Rlgl.DrawRenderBatchActive();
        Stamp("first frame: UI drawn (sprite uploads)");
        Raylib.EndDrawing();
        Stamp("first frame presented");
        engine.Frame(1 / 60.0);
        engine.CollectUi();
        frontend.Present(engine);
        Stamp("second frame presented");
        Stamp(warmup.IsCompleted ? "warm-up had finished" : "warm-up still running");
        // Disposed explicitly so that the frontend goes before the storage and the window; the
        // using alone would act only after both.
        frontend.Dispose();
        storage.Dispose();
        DesktopWindow.Close();
        return 0;
    }
}
