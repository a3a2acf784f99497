using BenchmarkDotNet.Attributes;
using Raylib_cs;
using SirenCity.Bench.Harness;
using SirenCity.Desktop;
using SirenCity.Game.Settings;
using SirenCity.Testing;

namespace SirenCity.Bench;

/// <summary>
/// One presented frame in a 1280x720 window on whatever GL the machine has: the game (input, engine
/// frame, 3D views with rain, lights and particles, minimap, HUD) in level 10 mid-chase and in the
/// menu, against the library alone drawing a snapshot of the same level frame's meshes and overlay.
/// Each case opens its own window (the runner may run each case on its own thread, and a GL context
/// belongs to the thread that made it).
/// </summary>
[Config(typeof(FrameJobs.Rendered))]
public class RenderedFrameBench
{
    private GameRun run = null!;
    private DesktopFrontend? frontend;
    private BareRenderer? bare;
    private OneMeshFrame? oneMesh;

    private void OpenGame(WindowSize? size = null)
    {
        var window = size ?? WindowSize.Choices[0];
        BenchWindow.Ensure(window.Width, window.Height);
        var headless = BenchRun.Headless();
        // The level applies the settings' window size: the player's choice, as the settings screen sets it.
        headless.Settings.WindowSize = window;
        BenchRun.Uncapped(headless.Engine);
        frontend = new DesktopFrontend(headless.Engine, BenchWindow.ScratchDir(), headless.Engine.Log, BenchWindow.Render);
        run = headless.InWindow(e => frontend.PollInput(e.Input), frontend.Present);
    }

    private void ReachChase()
    {
        run.Draw = false;
        if (run.InLevel) run.LeaveLevel();
        run.StartChase(LevelFrameBench.Level, LevelFrameBench.ChaseSeconds);
        run.Draw = true;
        run.Frames(30);
    }

    [GlobalSetup(Target = nameof(GameLevelFrame))]
    public void SetupGameLevel()
    {
        OpenGame();
        ReachChase();
    }

    [IterationSetup(Target = nameof(GameLevelFrame))]
    public void ReplayChase()
    {
        ReachChase();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        AllocationMeter.Begin();
    }

    [IterationCleanup(Target = nameof(GameLevelFrame))]
    public void MeterChase() => AllocationMeter.End("alloc-rendered-level", FrameJobs.RenderedFrames);

    [Benchmark]
    public void GameLevelFrame() => run.Frame();

    [GlobalSetup(Target = nameof(GameLevelFrameFullHd))]
    public void SetupGameLevelFullHd()
    {
        OpenGame(WindowSize.Choices[^1]);
        ReachChase();
        if (Raylib.GetScreenWidth() != 1920 || Raylib.GetScreenHeight() != 1080)
            throw new InvalidOperationException($"The window is {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, not 1920x1080.");
    }

    /// <summary>The same chase in a 1920x1080 window (the settings' largest window size).</summary>
    [Benchmark]
    public void GameLevelFrameFullHd() => run.Frame();

    [GlobalSetup(Target = nameof(BareLevelFrame))]
    public void SetupBareLevel()
    {
        OpenGame();
        ReachChase();
        bare = new BareRenderer(run.Engine);
        Console.WriteLine($"// bare frame: {bare.MergedMeshes} merged meshes, {bare.MovingMeshes} moving, {bare.TextLines} text lines, {bare.Lights} lights");
    }

    [Benchmark(Baseline = true)]
    public void BareLevelFrame() => bare!.Frame();

    [GlobalSetup(Target = nameof(ClearAndPresentFrame))]
    public void SetupClearAndPresent() => BenchWindow.Ensure();

    /// <summary>The present floor: a 1280x720 window cleared and presented, nothing drawn.</summary>
    [Benchmark]
    public void ClearAndPresentFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(150, 156, 164, 255));
        Raylib.EndDrawing();
    }

    [GlobalSetup(Target = nameof(OneMeshLevelFrame))]
    public void SetupOneMesh()
    {
        OpenGame();
        ReachChase();
        using var snapshot = new BareRenderer(run.Engine);
        oneMesh = snapshot.VisibleAsOneMesh();
        Console.WriteLine($"// one mesh: {oneMesh.Triangles} triangles in view");
    }

    /// <summary>The level frame's visible triangles (main camera) in one mesh, one program, one draw call.</summary>
    [Benchmark]
    public void OneMeshLevelFrame() => oneMesh!.Frame();

    [GlobalSetup(Target = nameof(GameMenuFrame))]
    public void SetupMenu()
    {
        OpenGame();
        run.Seconds(1);
    }

    [IterationSetup(Target = nameof(GameMenuFrame))]
    public void MeterMenuStart() => AllocationMeter.Begin();

    [IterationCleanup(Target = nameof(GameMenuFrame))]
    public void MeterMenu() => AllocationMeter.End("alloc-rendered-menu", FrameJobs.RenderedFrames);

    [Benchmark]
    public void GameMenuFrame() => run.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        AllocationMeter.Flush("alloc-rendered-level");
        AllocationMeter.Flush("alloc-rendered-menu");
        bare?.Dispose();
        bare = null;
        oneMesh?.Dispose();
        oneMesh = null;
        frontend?.Dispose();
        DesktopWindow.Close();
    }
}
