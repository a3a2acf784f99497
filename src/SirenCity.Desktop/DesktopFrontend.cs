using System.Numerics;
using Raylib_cs;
using SirenCity.Desktop.Audio;
using SirenCity.Desktop.Platform;
using SirenCity.Desktop.Rendering;
using SirenCity.Desktop.Ui;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Desktop;

/// <summary>
/// The window backend for the game host: polls input, draws the cameras' views and the UI, plays the
/// audio sources, and handles the desktop keys (F3 frame rate, F12 screenshot). Open the window with
/// <see cref="DesktopWindow.Open"/> first; dispose before closing it.
/// </summary>
public sealed class DesktopFrontend : IFrontend, IDisposable
{
    private readonly Log log;
    private readonly string? screenshotDir;
    private readonly InputPoller input = new();
    private readonly DisplayApplier display;
    private readonly FrameScene frame = new();
    private readonly DesktopGraphics graphics;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly AudioPlayer audio;
    private readonly FrameRateCounter fps = new();
    private readonly HeldFrame held = new();
    private readonly StillScreen still = new();
    private readonly KeptBackBuffer backBuffer;
    private double lastFrameEnd;
    // When the last drawn frame began.
    private double lastDrawnAt = double.NegativeInfinity;
    private bool lastFrameKept;
    private Scene? renderedScene;
    private string? pendingScreenshot;
    // F12 presses not yet answered with a picture: one is taken each drawn frame.
    private int playerScreenshots;
    private Scene? trimmedFor;
    private int framesInScene;

    /// <summary>Drawn frames of a new scene before the C heap is trimmed: its meshes and textures are uploaded by then.</summary>
    internal const int TrimAfterFrames = 3;

    /// <summary>Frames a new scene's trim waits at most for its static chunks to be built (see <see cref="TrimOnceOpened"/>).</summary>
    internal const int TrimAtLatestFrames = 120;

    /// <summary>A frontend that loads its graphics and opens the audio device itself (tests, the bench, tools).</summary>
    /// <param name="dataDir">Where F12 screenshots go (in a screenshots folder).</param>
    public DesktopFrontend(GameEngine engine, string? dataDir, Log log, RenderOptions render)
        : this(engine, dataDir, log, DesktopGraphics.Load(render), audioDevice: null)
    {
    }

    /// <summary>A frontend drawing with <paramref name="graphics"/> (made beforehand, see <see cref="DesktopGraphics"/>), which it then owns.</summary>
    /// <param name="dataDir">Where F12 screenshots go (in a screenshots folder).</param>
    /// <param name="audioDevice">The audio device being opened (<see cref="StartOpeningAudio"/>); null opens it here.</param>
    public DesktopFrontend(GameEngine engine, string? dataDir, Log log, DesktopGraphics graphics, Task<bool>? audioDevice)
    {
        this.log = log;
        this.graphics = graphics;
        screenshotDir = dataDir;
        display = new DisplayApplier(log);
        scene = graphics.Scene;
        ui = graphics.Ui;
        audio = AudioPlayer.Open(engine.Audio, log, audioDevice);
        backBuffer = new KeptBackBuffer(SoftwareGl.Likely(Environment.GetEnvironmentVariable, p => Directory.Exists(p) || File.Exists(p)));
        WindowLibraryLog.DrainInto(log);
    }

    /// <summary>
    /// Starts opening the audio device on a worker thread (no window or GL involved), so start-up does not
    /// wait for the sound system; the task (true: a device opened) goes to the frontend made next.
    /// </summary>
    public static Task<bool> StartOpeningAudio() => AudioPlayer.StartOpening();

    public bool ShouldClose => DesktopWindow.CloseRequested || Raylib.WindowShouldClose();

    public bool ShowFrameRate { get; set; }

    /// <summary>
    /// Where the F3 readout goes, in the reference frame (so it keeps its place among the widgets at any
    /// window size): the bottom-left corner, below the menu's MORE row and the level's steering arrows,
    /// where no screen puts anything. The area holds the readout's box; its text starts 6 in and 3 down.
    /// </summary>
    internal static readonly UiRect FrameRateArea = new(2, 696, 180, 24);

    /// <summary>The mapping of the UI reference frame into the window as it is now.</summary>
    public ReferenceFrame Frame => ReferenceFrame.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Where the last screenshot went and whether it was written.</summary>
    public string? LastScreenshot { get; private set; }
    public bool LastScreenshotSaved { get; private set; }

    /// <summary>Draw calls of the last frame's 3D views (diagnostics, benchmarks).</summary>
    public int DrawCalls => scene.DrawCalls;

    /// <summary>Frames that showed the kept picture of a held world instead of drawing it, drawn from it or left on screen (diagnostics, benchmarks).</summary>
    public long HeldFramesShown { get; private set; }

    /// <summary>Frames not drawn at all because the window already showed them (<see cref="StillScreen"/>; diagnostics, benchmarks).</summary>
    public long FramesKept { get; private set; }

    /// <summary>The frame-rate cap on the window now (0 = none; null before the first frame).</summary>
    public int? AppliedFrameRateCap => display.AppliedFrameRateCap;

    internal SceneRenderer Scene => scene;
    internal AudioPlayer Audio => audio;
    internal UiRenderer Ui => ui;

    public double Now() => Raylib.GetTime();

    public void PollInput(InputState state)
    {
        input.Poll(state, Frame);
        if (state.GetKeyDown(Key.F3)) ShowFrameRate = !ShowFrameRate;
        // Every press the window read is a picture, also when the poll before read one too (a frame slowed
        // by taking a picture): the key then reads as still held, not as going down. A tap given to the
        // input state by a driver counts as one.
        if (input.CaptureKeyPresses > 0) playerScreenshots += input.CaptureKeyPresses;
        else if (state.GetKeyDown(Key.F12)) playerScreenshots++;
    }

    // The UI lays its widgets into the window's shape; when that changed since the frame ran, the
    // lists are collected again at the present size (the next frame lays out at it from the start).
    private static void LayOut(GameEngine engine, ReferenceFrame screen)
    {
        var size = screen.LayoutSize;
        if (engine.Ui.LayoutSize == size && (engine.ShownWorld is not { } shown || shown.Ui.LayoutSize == size)) return;
        engine.Ui.LayoutSize = size;
        engine.CollectUi();
        if (engine.ShownWorld is { } w)
        {
            w.Ui.LayoutSize = size;
            w.CollectUi();
        }
    }

    /// <summary>Saves the next presented frame to <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    /// <summary>How long the loop rests between frames while the window shows nothing (minimised or hidden).</summary>
    internal const int UnseenFrameMilliseconds = 33;

    /// <summary>True while the last presented frame drew nothing because the window could not be seen.</summary>
    public bool LastFrameUnseen { get; private set; }

    public void Present(GameEngine engine)
    {
        // The game's window settings (full screen, size, vsync, frame cap, cursor) before the frame is laid out.
        display.Apply(engine.Display);
        WindowLibraryLog.DrainInto(log);
        var screen = Frame;
        LayOut(engine, screen);
        // A recorded run being watched is drawn in place of the game's own scenes, the viewer's UI over it.
        var world = engine.ShownWorld ?? engine;
        frame.Collect(world.Scenes.Active, world.Scenes.KeepAlive);
        LastFrameUnseen = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
        if (LastFrameUnseen)
        {
            // Nobody can see the window: draw nothing, keep the window's events and the sound going, and
            // rest instead of spinning (the frame cap only waits after a drawn frame). The game goes on
            // at about 30 frames a second, so a minimised chase is where it would be.
            Raylib.PollInputEvents();
            Thread.Sleep(UnseenFrameMilliseconds);
            UpdateAudio(engine, world);
            return;
        }
        fps.Tick(Now());
        int cover = HiddenBeneath(engine, world);
        // Only the moving meshes changed: drawn in part, at most MovingPartRate times a second.
        var part = cover < 0 ? ChangedPart(engine, world, screen) : ScreenBox.Empty;
        double start = Now();
        if (KeepsLastFrame(engine, world, screen, cover) || (!part.IsEmpty && start - lastDrawnAt < MovingPartSeconds))
        {
            RestInsteadOfDrawing(world.Scenes.Active, overPicture: cover < 0 && part.IsEmpty);
            UpdateAudio(engine, world);
            TrimOnceOpened(world.Scenes.Active);
            return;
        }

        lastDrawnAt = start;
        Raylib.BeginDrawing();
        backBuffer.AfterPresent(Raylib.GetRenderHeight());
        bool still = cover >= 0;
        if (still)
        {
            scene.KeepUp(world.Scenes.Active, frame);
            scene.PrepareWhenDue(screen);
        }
        else
        {
            still = DrawWorld(world, world == engine, screen, part);
        }
        // Frames drawn in part build on a frame of the moving world drawn whole, not on a kept picture or a cover.
        if (still) scene.DrawWholeNext();
        // A frame drawn in part draws the widgets over that part alone: the rest of the window shows them already.
        if (!part.IsEmpty) Raylib.BeginScissorMode(part.Left, part.Top, part.Width, part.Height);
        if (world != engine) ui.Draw(world.Ui.Items, screen, watched: true);
        ui.Draw(engine.Ui.Items, screen, from: Math.Max(0, cover));
        if (ShowFrameRate)
            ui.DrawOverlayText(fps.Text, screen.ToWindow(FrameRateArea.Position + new Vector2(6, 3)), 18 * screen.Scale, new Color(230, 240, 255, 255));
        if (!part.IsEmpty)
        {
            Raylib.EndScissorMode();
            PartFramesDrawn++;
            LastPart = part;
        }
        else backBuffer.MarkWholeFrame(Raylib.GetRenderHeight());
        if (pendingScreenshot != null) TakeScreenshot();
        if (playerScreenshots > 0) TakePlayerScreenshot();
        WindowLibraryKeys.KeepCaptureKeyToTheGame();
        Raylib.EndDrawing();
        // The window library paces a drawn frame from the end of the last one it drew, not counting the
        // wait added here: after frames left undrawn it would not wait at all, and the drawn frame after
        // this one would be short by this wait. So a drawn frame waits out what is left of its share of the
        // cap here (under half a millisecond left, as after the library's own wait, is not worth a sleep).
        if (lastFrameKept) Rest(lastFrameEnd);
        else if (display.AppliedFrameRateCap is > 0) Rest(lastFrameEnd, atLeast: 0.0005);
        lastFrameKept = false;
        lastFrameEnd = Now();
        if (still) this.still.Drawn(engine.Input, engine.Ui.Items, Math.Max(0, cover), cover >= 0, screen.WindowWidth, screen.WindowHeight, Raylib.IsWindowFocused(), Overlay, lastFrameEnd);
        // A moving world drawn whole: the frames drawn in part after it compare their widgets to this one's.
        else if (part.IsEmpty && world == engine) this.still.Drawn(engine.Input, engine.Ui.Items, 0, false, screen.WindowWidth, screen.WindowHeight, Raylib.IsWindowFocused(), Overlay, lastFrameEnd);
        else if (part.IsEmpty) this.still.Forget();
        UpdateAudio(engine, world);
        TrimOnceOpened(world.Scenes.Active);
    }

    private ReadOnlySpan<char> Overlay => ShowFrameRate ? fps.Text : default;

    /// <summary>Frames that drew only the part of the window where meshes moved (diagnostics, benchmarks).</summary>
    public long PartFramesDrawn { get; private set; }

    /// <summary>The part of the window the last frame drawn in part drew (tests).</summary>
    internal ScreenBox LastPart { get; private set; }

    /// <summary>True once the window's back buffer has been seen to keep the last frame, so frames may be drawn in part.</summary>
    internal bool DrawsInPart => backBuffer.Kept;

    /// <summary>
    /// The longest the window goes between frames drawn whole while only a few meshes move: the sky's
    /// twinkle and its drifting clouds outside the moving part are drawn at this pace.
    /// </summary>
    /// <summary>How often the moving part is drawn when it is all that changes (the menu's turntable): 30 times a second.</summary>
    internal const int MovingPartRate = 30;

    // A frame counts as due a quarter of a 60 Hz frame early: frames paced at the cap land a little either side of it.
    private const double MovingPartSeconds = 1.0 / MovingPartRate - 0.25 / 60;

    internal const double WholeFrameSeconds = StillScreen.RedrawSeconds;

    /// <summary>
    /// The part of the window this frame must draw when only a few meshes moved under a still camera
    /// (the menu's turntable), the widgets read as last drawn, and the window keeps its back buffer
    /// (<see cref="KeptBackBuffer"/>); empty: the whole window is drawn.
    /// </summary>
    private ScreenBox ChangedPart(GameEngine engine, GameEngine world, ReferenceFrame screen)
    {
        if (!scene.Options.PartialFrames || world != engine || world.Time.IsHeld || !backBuffer.Kept || pendingScreenshot != null || playerScreenshots > 0) return ScreenBox.Empty;
        if (!still.LooksAsDrawn(engine.Ui.Items, 0, false, screen.WindowWidth, screen.WindowHeight, Raylib.IsWindowFocused(), Overlay, Now(), WholeFrameSeconds)) return ScreenBox.Empty;
        return scene.ChangedPart(world, frame, screen, out var box) ? box : ScreenBox.Empty;
    }

    /// <summary>
    /// The index of the game's widget that hides the 3D views and the widgets before it (a full-screen
    /// ad, the loading screen; see <see cref="OpaqueCover"/>), or -1. A scene's 3D is drawn at least once
    /// before a cover is taken for it, so its meshes are uploaded while the cover is up, not after.
    /// </summary>
    private int HiddenBeneath(GameEngine engine, GameEngine world)
    {
        if (world != engine || !ReferenceEquals(renderedScene, world.Scenes.Active)) return -1;
        return OpaqueCover.Find(engine.Ui.Items, engine.Ui.LayoutSize);
    }

    /// <summary>
    /// True when the window already shows this frame: the held level's kept picture, or a full-screen
    /// cover, under widgets that read the same, with no input and no change to the window (see
    /// <see cref="StillScreen"/>). A frame with a screenshot to take is always drawn.
    /// </summary>
    private bool KeepsLastFrame(GameEngine engine, GameEngine world, ReferenceFrame screen, int cover)
    {
        if (world != engine || pendingScreenshot != null || playerScreenshots > 0) return false;
        bool covered = cover >= 0;
        if (!covered && (!world.Time.IsHeld || frame.Cameras.Count == 0
            || !held.Has(world.Scenes.Active, world.Display.Quality, screen.WindowWidth, screen.WindowHeight))) return false;
        return still.CanKeep(engine.Input, engine.Ui.Items, Math.Max(0, cover), covered, screen.WindowWidth, screen.WindowHeight, Raylib.IsWindowFocused(), Overlay, Now());
    }

    /// <summary>
    /// A frame that draws nothing: the window keeps showing the last one, the renderer's bookkeeping goes
    /// on, and the loop waits out the frame as the cap would after a drawn frame, then reads the window's events.
    /// </summary>
    private void RestInsteadOfDrawing(Scene active, bool overPicture)
    {
        if (overPicture) HeldFramesShown++;
        FramesKept++;
        scene.KeepUp(active, frame);
        double due = Now() + StillScreen.Wait(display.AppliedFrameRateCap ?? 0, lastFrameEnd, Now());
        Rest(lastFrameEnd);
        Raylib.PollInputEvents();
        lastFrameKept = true;
        // A sleep ends up to a millisecond late; counting the next frame from when this one was due keeps
        // undrawn frames at the cap's rate on average instead of a little under it.
        double end = Now();
        lastFrameEnd = end - due < OnTimeSeconds ? due : end;
    }

    /// <summary>How late a frame left undrawn may end and still count as ending when it was due.</summary>
    private const double OnTimeSeconds = 0.002;

    private void Rest(double since, double atLeast = 0)
    {
        double wait = StillScreen.Wait(display.AppliedFrameRateCap ?? 0, since, Now());
        // Whole milliseconds, rounded up: a shorter sleep would end the frame early.
        if (wait > atLeast) Thread.Sleep((int)Math.Ceiling(wait * 1000));
    }

    /// <summary>
    /// A few frames after a scene opens (a level, or the menu after a level), the managed heap and then the
    /// C heap give back what the scene before it freed; the driver's storage of a whole city is then not
    /// kept twice, and the managed heap does not keep the room two scenes once needed. Once a scene: a full
    /// collection of a few milliseconds, while a level shows its objective or the menu has just appeared.
    /// It waits for the scene's static chunks to be built: the city's first level then gives back the
    /// vertex data the city's chunks were merged from too (see StaticChunks), which would else stay
    /// resident until the scene after.
    /// </summary>
    private void TrimOnceOpened(Scene active)
    {
        if (ReferenceEquals(active, trimmedFor)) return;
        if (++framesInScene < TrimAfterFrames) return;
        if (scene.Chunks.Waiting > 0 && framesInScene < TrimAtLatestFrames) return;
        framesInScene = 0;
        trimmedFor = active;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    /// <summary>
    /// The 3D views: drawn afresh while the world moves, kept as one picture while its time is held
    /// (nothing in it moves then) and shown again until the hold ends. A recorded run being watched is
    /// always drawn afresh (its viewer moves the camera whether the run plays or not).
    /// </summary>
    /// <returns>True when the frame shows the kept picture (kept this frame or before).</returns>
    private bool DrawWorld(GameEngine world, bool ownWorld, ReferenceFrame screen, ScreenBox part)
    {
        var active = world.Scenes.Active;
        if (!ownWorld || !world.Time.IsHeld || frame.Cameras.Count == 0)
        {
            held.Forget();
            Render(world, screen, part);
            return false;
        }
        // The quality can change while the level is held (the settings opened from the pause).
        var look = world.Display.Quality;
        if (held.Has(active, look, screen.WindowWidth, screen.WindowHeight))
        {
            HeldFramesShown++;
            scene.KeepUp(active, frame);
            scene.PrepareWhenDue(screen);
            held.Draw();
            return true;
        }
        Render(world, screen);
        return held.Keep(active, look, screen.WindowWidth, screen.WindowHeight);
    }

    private void Render(GameEngine world, ReferenceFrame screen, ScreenBox part = default)
    {
        scene.Render(world, frame, screen, part);
        renderedScene = world.Scenes.Active;
    }

    private void UpdateAudio(GameEngine engine, GameEngine world)
    {
        var listener = frame.MainCamera?.Transform;
        var position = listener?.Position ?? Vector3.Zero;
        var right = listener != null ? Vector3.Transform(-Vector3.UnitX, listener.Rotation) : -Vector3.UnitX;
        audio.Update(frame.AudioSources, engine.Audio, position, right, world.Time.UnscaledTime);
    }

    private void TakeScreenshot()
    {
        var path = pendingScreenshot!;
        pendingScreenshot = null;
        LastScreenshot = path;
        LastScreenshotSaved = Screenshots.Save(path);
        if (!LastScreenshotSaved) log.Warning($"Could not save a screenshot to {path}");
    }

    /// <summary>F12: a new file in the data folder's screenshots folder; without a data folder, none.</summary>
    private void TakePlayerScreenshot()
    {
        playerScreenshots--;
        if (screenshotDir == null)
        {
            log.Warning("Screenshot not saved: there is no data folder this session (see --data-dir).");
            return;
        }
        string? path = Screenshots.SaveNew(screenshotDir, DateTime.Now, out string? problem);
        LastScreenshot = path;
        LastScreenshotSaved = path != null;
        if (path != null) log.Debug($"Screenshot saved to {path}");
        else log.Warning($"Could not save a screenshot: {problem}");
    }

    public void Dispose()
    {
        audio.Dispose();
        held.Dispose();
        graphics.Dispose();
    }
}
