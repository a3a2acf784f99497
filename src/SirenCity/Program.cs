using System.CommandLine;
using System.Reflection;
using SirenCity.Desktop;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.Analytics;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Storage;
using SirenCity.Game;
using SirenCity.Game.Content;
using SirenCity.Game.Settings;
using SirenCity.Game.Services;

namespace SirenCity;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 2;
    public const int ExitBadArguments = 64;

    public static int Main(string[] args) => CreateCommand(Run).Parse(args).Invoke();

    /// <summary>The command line: its options, checks, and the action that starts the game with them.</summary>
    internal static RootCommand CreateCommand(Func<GameOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress, the log and screenshots.", HelpName = "PATH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen." };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window (the default)." };
        var offline = new Option<bool>("--offline") { Description = "Play as if the internet could not be reached." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Render some frames, save the last one as a PNG here and exit.", HelpName = "PATH" };
        var frames = new Option<int>("--frames") { Description = "Frames to render before the screenshot.", DefaultValueFactory = _ => 120 };

        var root = new RootCommand("Siren City: chase the criminals through the city before the clock runs out.")
        {
            dataDir, fullscreen, windowed, offline, screenshot, frames,
        };
        root.Validators.Add(result =>
        {
            if (result.GetValue(fullscreen) && result.GetValue(windowed)) result.AddError("Choose --fullscreen or --windowed, not both.");
            // The default applies only when --frames is absent; check what the player actually typed.
            if (result.GetResult(frames) is { Implicit: false } && result.GetValue(frames) < 1) result.AddError("--frames must be at least 1.");
        });
        root.SetAction(parse => run(new GameOptions
        {
            DataDir = parse.GetValue(dataDir),
            Fullscreen = parse.GetValue(fullscreen) && !parse.GetValue(windowed),
            Offline = parse.GetValue(offline),
            ScreenshotPath = parse.GetValue(screenshot),
            Frames = parse.GetValue(frames),
        }));
        return root;
    }

    public static int Run(GameOptions options)
    {
        // The menu's art, the city and the font atlases are made on other cores while the window opens.
        GameWarmup.Start();
        DesktopFrontend.Prepare();
        // Nothing is written before the window is known to open: a machine without a display keeps its data untouched.
        var failure = DesktopWindow.Open(new WindowSettings { Fullscreen = options.Fullscreen, VSync = options.ScreenshotPath == null });
        if (failure != null)
        {
            Console.Error.WriteLine($"Siren City cannot start: {failure}");
            return ExitNoDisplay;
        }

        var log = new Log();
        // Progress and settings: saved in the data folder, read-only when another copy holds it,
        // in memory (with one warning) when there is no usable folder.
        using var storage = PreferencesFactory.OpenDefault(options.DataDir, log);
        string? data = storage.DataDirectory;
        bool owned = storage.Mode == StorageMode.Saved && data != null;
        using var logFile = owned ? LogFile.Attach(log, data!) : null;
        log.Debug($"Siren City {Version} starting; data in {data ?? "memory only"}");
        try
        {
            var engine = new GameEngine(storage.Prefs, log);
            engine.Services.Set(options);
            engine.Services.Set(storage);
            LocalPackages.Register(engine, data ?? Path.GetTempPath(), options.Offline,
                new AnalyticsSettings { Enabled = owned });
            // The player's settings (volumes, window, quality, controls, analytics, offline; ad and link values),
            // before the menu is built so its ad manager and links read them.
            var settings = new GameSettings(storage.Settings) { OfflineByOption = options.Offline, AnalyticsAllowed = owned };
            settings.Register(engine);
            if (options.Fullscreen) engine.Display.Fullscreen = true;
            if (options.ScreenshotPath != null)
            {
                engine.Display.VSync = false;
                engine.Display.FrameRateCap = 0;
            }
            GameSetup.Configure(engine);
            engine.Scenes.LoadNow(GameSetup.MenuScene);
            engine.Scenes.Active.Create("StorageNotice").AddComponent(new StorageNotice { Warning = () => storage.StorageWarning });

            using var frontend = new DesktopFrontend(engine, data ?? Path.GetTempPath(), log);
            var host = new GameHost(engine, frontend);
            if (options.ScreenshotPath is { } shot)
            {
                if (options.Frames == 1) frontend.RequestScreenshot(shot);
                host.Run(options.Frames, done => { if (done == options.Frames - 1) frontend.RequestScreenshot(shot); });
                if (!frontend.LastScreenshotSaved)
                {
                    Console.Error.WriteLine($"Siren City could not save the screenshot to {shot}.");
                    return 1;
                }
                log.Debug($"Screenshot saved to {shot}");
            }
            else
            {
                host.Run(afterFrame: FirstFrameTrace.FromEnvironment(Environment.GetEnvironmentVariable));
            }
            log.Debug("Siren City closed.");
            return ExitOk;
        }
        finally
        {
            DesktopWindow.Close();
        }
    }

    private static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0";
}
