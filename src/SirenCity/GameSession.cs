using System.Reflection;
using SirenCity.Desktop.Platform;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Storage;
using SirenCity.Game;
using SirenCity.Game.Replay;
using SirenCity.Game.Progress;
using SirenCity.Game.Services;
using SirenCity.Game.Settings;

namespace SirenCity;

/// <summary>
/// One run of the game without its window: the saved data (and log file) it plays on and the engine
/// with the menu loaded. Pure game state, no window or GL, so start-up makes it on another core while
/// the main thread uploads the fonts and compiles the shaders; it is handed over before the first frame.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly LogFile? logFile;
    private readonly ScreenAwake? screenAwake;

    private GameSession(StorageSession storage, LogFile? logFile, GameEngine engine, ScreenAwake? screenAwake)
    {
        this.screenAwake = screenAwake;
        Storage = storage;
        this.logFile = logFile;
        Engine = engine;
    }

    public StorageSession Storage { get; }
    public GameEngine Engine { get; }

    /// <summary>The data folder (F12 screenshots go in it), or null when there is none: then none are saved.</summary>
    public string? DataDir => Storage.DataDirectory;

    /// <param name="readersReady">The saved data's readers being warmed up (<see cref="PreferencesFactory.PrepareReaders"/>).</param>
    /// <param name="replay">The replay of --replay, read and re-running since the process started (<see cref="ReadReplay"/>).</param>
    public static GameSession Start(GameOptions options, Log log, Task readersReady, ReplayAhead replay)
    {
        // Progress and settings: saved in the data folder, read-only when another copy holds it,
        // in memory (with one warning) when there is no usable folder.
        var storage = PreferencesFactory.OpenDefault(options.DataDir, log, readersReady);
        LogFile? logFile = null;
        ScreenAwake? screenAwake = null;
        try
        {
            string? data = storage.DataDirectory;
            bool owned = storage.Mode == StorageMode.Saved && data != null;
            logFile = owned ? LogFile.Attach(log, data!) : null;
            log.Debug($"Siren City {Version} starting; data in {data ?? "memory only"}");

            // The composition root: the local packages, then the game with the player's settings (volumes,
            // window, quality, controls, analytics, offline; ad and link values). Analytics are written
            // only into a data folder of this copy's own.
            var engine = new GameEngine(storage.Prefs, log);
            screenAwake = ScreenSaverWays.Create(log);
            LocalPackages.Register(engine, data ?? Path.GetTempPath(), offline: options.Offline, analytics: owned, screenAwake: screenAwake);
            var settings = new GameSettings(storage.Settings) { OfflineByOption = options.Offline, FullscreenByOption = options.Fullscreen, AnalyticsAllowed = owned };
            // Results and the best runs' replays beside the progress; in memory only without a folder.
            var archive = data != null ? RunArchive.InFolder(data, log, readOnly: !owned) : RunArchive.InMemory(log);
            GameSetup.Configure(engine, settings, archive, replay.HeadStart);
            if (options.ScreenshotPath != null)
            {
                engine.Display.VSync = false;
                engine.Display.FrameRateCap = 0;
            }
            engine.Scenes.LoadNow(GameCatalogue.MenuScene);
            // --replay: the viewer opens over the menu on the first frame (a bad file gets a message instead).
            if (replay.Launcher is { } launcher) engine.Scenes.Active.Create("ReplayLauncher").AddComponent(launcher);
            engine.Scenes.Active.Create("StorageNotice").AddComponent(new StorageNotice { Warning = () => storage.StorageWarning });
            return new GameSession(storage, logFile, engine, screenAwake);
        }
        catch
        {
            screenAwake?.Dispose();
            logFile?.Dispose();
            storage.Dispose();
            throw;
        }
    }

    /// <summary>The replay file of --replay and the re-runs its seeks start from, set going before the window opens.</summary>
    internal sealed record ReplayAhead(ReplayHeadStart HeadStart, ReplayLauncher? Launcher);

    /// <summary>Reads the --replay file (if any) and starts its re-runs; nothing is written.</summary>
    public static ReplayAhead ReadReplay(GameOptions options)
    {
        var headStart = new ReplayHeadStart();
        return new ReplayAhead(headStart, options.ReplayPath is { } path ? ReplayLauncher.ReadAhead(path, headStart) : null);
    }

    private static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0";

    /// <summary>At quit: the screen may sleep again, then the log and the saved data close.</summary>
    public void Dispose()
    {
        screenAwake?.Dispose();
        logFile?.Dispose();
        Storage.Dispose();
    }
}
