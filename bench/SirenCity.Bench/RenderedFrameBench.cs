using BenchmarkDotNet.Attributes;
using SirenCity.Bench.Harness;
using SirenCity.Desktop;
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
    private DesktopFrontend frontend = null!;
    private BareRenderer? bare;

    private void OpenGame()
    {
        BenchWindow.Ensure();
        var headless = BenchRun.Headless();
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
        frontend.Dispose();
        DesktopWindow.Close();
    }
}
