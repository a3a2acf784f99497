using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using SirenCity.Desktop;
using SirenCity.Desktop.Platform;
using SirenCity.Desktop.Rendering;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Storage;
using SirenCity.Game.Content;
using SirenCity.Game.Content.Sprites;

namespace SirenCity;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = DesktopWindow.ExitCannotOpen;
    public const int ExitBadArguments = 64;

    public static int Main(string[] args)
    {
        // Before any worker thread starts: the C heap keeps to a few arenas and maps large blocks apart (Linux with glibc only).
        NativeHeap.Tune();
        var parse = CreateCommand(Run).Parse(args);
        if (parse.Errors.Count > 0)
        {
            // One line, the documented code, and nothing started or created.
            Console.Error.WriteLine($"siren-city: {parse.Errors[0].Message} (see --help)");
            return ExitBadArguments;
        }
        return parse.Invoke();
    }

    /// <summary>The command line: its options, checks, and the action that starts the game with them.</summary>
    internal static RootCommand CreateCommand(Func<GameOptions, int> run)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved progress, the log and screenshots.", HelpName = "PATH" };
        dataDir.Validators.Add(result =>
        {
            if (result.Tokens.Count == 1 && string.IsNullOrWhiteSpace(result.Tokens[0].Value)) result.AddError("--data-dir needs a folder, not an empty text.");
        });
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen." };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window (the default)." };
        var offline = new Option<bool>("--offline") { Description = "Play as if the internet could not be reached." };
        var verbose = new Option<bool>("--verbose") { Description = "Also show the game's debug log lines on the console (they always go to siren-city.log)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Render some frames, save the last one as a PNG here and exit.", HelpName = "PATH" };
        screenshot.Validators.Add(result =>
        {
            if (result.Tokens.Count == 1 && ScreenshotTargetProblem(result.Tokens[0].Value) is { } problem) result.AddError(problem);
        });
        var frames = new Option<int>("--frames")
        {
            Description = "Frames to render before the screenshot.",
            DefaultValueFactory = _ => 120,
            CustomParser = ParseFrames,
        };

        var replay = new Option<string?>("--replay") { Description = "Open a saved replay (.screplay) in the replay viewer.", HelpName = "FILE" };
        var checkReplay = new Option<string?>("--check-replay")
        {
            Description = "Re-run a saved replay without a window and say whether it reaches the state it recorded.",
            HelpName = "FILE",
        };

        var root = new RootCommand("Siren City: chase the criminals through the city before the clock runs out.")
        {
            dataDir, fullscreen, windowed, offline, screenshot, frames, replay, checkReplay, verbose,
        };
        root.Validators.Add(result =>
        {
            if (result.GetValue(fullscreen) && result.GetValue(windowed)) result.AddError("Choose --fullscreen or --windowed, not both.");
        });
        root.SetAction(parse => run(new GameOptions
        {
            DataDir = parse.GetValue(dataDir),
            Fullscreen = parse.GetValue(fullscreen) && !parse.GetValue(windowed),
            ReplayPath = parse.GetValue(replay),
            CheckReplayPath = parse.GetValue(checkReplay),
            Offline = parse.GetValue(offline),
            Verbose = parse.GetValue(verbose),
            ScreenshotPath = parse.GetValue(screenshot),
            Frames = parse.GetValue(frames),
        }));
        return root;
    }

    /// <summary>A whole number from 1 up, written in plain digits; anything else is a usage error.</summary>
    private static int ParseFrames(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return 120;
        string text = result.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames >= 1) return frames;
        result.AddError($"--frames needs a whole number from 1 to {int.MaxValue}, not '{text}'.");
        return 0;
    }

    /// <summary>
    /// Why a --screenshot target cannot be written, found before anything starts: the folder must exist
    /// (none is made for it) and the name must be a PNG file that is not a folder.
    /// </summary>
    internal static string? ScreenshotTargetProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "--screenshot needs a file name, not an empty text.";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot: '{path}' is not a usable file name.";
        }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot: '{path}' must name a .png file.";
        if (Directory.Exists(full)) return $"--screenshot: '{path}' is a folder.";
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder)) return $"--screenshot: the folder of '{path}' does not exist.";
        return null;
    }

    public static int Run(GameOptions options)
    {
        if (options.CheckReplayPath is { } check) return ReplayCheck.Run(check, Console.Out, Console.Error);
        // Stopping the game by a signal (kill, Ctrl+C, a closed terminal) runs the same quit step as closing the window.
        using var signals = QuitSignals.Register(DesktopWindow.RequestClose);
        var log = new Log();
        ConsoleLog.Attach(log, options.Verbose);
        // --replay: the file is read first, and the re-runs its seeks start from build while the window opens.
        var replay = GameSession.ReadReplay(options);
        // The menu's art, the city, the window's icons, the font atlases, the sky's clouds and the saved
        // data's readers are made ready on other cores while the window opens.
        var warmup = GameWarmup.Start();
        var icons = Task.Run(() => AppIcon.WindowSizes.Select(AppIcon.Draw).ToArray());
        var prepared = DesktopGraphics.Prepare();
        var readersReady = PreferencesFactory.PrepareReaders();
        // Nothing is written before the window is known to open: a machine without a display keeps its data untouched.
        var failure = DesktopWindow.Open(new WindowSettings
        {
            Fullscreen = options.Fullscreen,
            VSync = options.ScreenshotPath == null,
        }, cannotOpen: reason => Environment.Exit(CannotStart(reason)));
        if (failure != null) return CannotStart(failure);
        DesktopWindow.SetIcons(icons.GetAwaiter().GetResult());

        var audioDevice = DesktopFrontend.StartOpeningAudio();
        try
        {
            // The game (saved data, settings, the menu) is set up on another core while this thread,
            // the one with the GL context, uploads the fonts and compiles the shaders.
            var starting = Task.Run(() => GameSession.Start(options, log, readersReady, replay));
            DesktopGraphics graphics;
            try { graphics = DesktopGraphics.Load(RenderOptions.Default, prepared); }
            catch
            {
                // The session (and its hold on the data folder) is let go before the error goes up.
                try { starting.GetAwaiter().GetResult().Dispose(); }
                catch (Exception) { }
                throw;
            }
            using var session = TakeSession(starting, graphics);
            var engine = session.Engine;
            using var frontend = new DesktopFrontend(engine, session.DataDir, log, graphics, audioDevice);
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
            // What the warm-up could not make was made where it was needed; its failure is worth a line.
            if (warmup.Exception?.InnerException is { } warmupError) log.Warning($"Preparing the game's content failed: {warmupError.Message}");
            log.Debug("Siren City closed.");
            return ExitOk;
        }
        finally
        {
            DesktopWindow.Close();
        }
    }

    /// <summary>The one line a machine that cannot show the game gets; nothing was started or written.</summary>
    private static int CannotStart(string reason)
    {
        Console.Error.WriteLine($"Siren City cannot start: {reason}");
        return ExitNoDisplay;
    }

    /// <summary>Waits for the session being set up; if that failed, frees the graphics made meanwhile and rethrows.</summary>
    private static GameSession TakeSession(Task<GameSession> starting, DesktopGraphics graphics)
    {
        try { return starting.GetAwaiter().GetResult(); }
        catch
        {
            graphics.Dispose();
            throw;
        }
    }
}
