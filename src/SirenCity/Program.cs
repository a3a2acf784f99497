using System.CommandLine;
using System.Reflection;
using SirenCity.Desktop;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Storage;
using SirenCity.Game;

namespace SirenCity;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 2;
    public const int ExitBadArguments = 64;

    public static int Main(string[] args)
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
            if (result.GetValue(frames) < 1) result.AddError("--frames must be at least 1.");
        });
        root.SetAction(parse => Run(new GameOptions
        {
            DataDir = parse.GetValue(dataDir),
            Fullscreen = parse.GetValue(fullscreen) && !parse.GetValue(windowed),
            Offline = parse.GetValue(offline),
            ScreenshotPath = parse.GetValue(screenshot),
            Frames = parse.GetValue(frames),
        }));
        return root.Parse(args).Invoke();
    }

    /// <summary>The preferences the game plays with. The file store replaces this once it lands.</summary>
    private static IPreferences CreatePreferences(string dataDir)
    {
        _ = dataDir;
        return new MemoryPreferences();
    }

    public static int Run(GameOptions options)
    {
        // Nothing is written before the window is known to open: a machine without a display keeps its data untouched.
        var failure = DesktopWindow.Open(new WindowSettings { Fullscreen = options.Fullscreen, VSync = options.ScreenshotPath == null });
        if (failure != null)
        {
            Console.Error.WriteLine($"Siren City cannot start: {failure}");
            return ExitNoDisplay;
        }

        string data = DataDirectory.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        var log = new Log();
        using var logFile = LogFile.Attach(log, data);
        log.Debug($"Siren City {Version} starting; data in {data}");
        try
        {
            var engine = new GameEngine(CreatePreferences(data), log);
            engine.Services.Set<IAppServices>(new DesktopAppServices(engine, log, options.Offline));
            engine.Services.Set(options);
            GameSetup.Configure(engine);
            engine.Scenes.LoadNow(GameSetup.MenuScene);

            using var frontend = new DesktopFrontend(engine, data, log);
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
                host.Run();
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
