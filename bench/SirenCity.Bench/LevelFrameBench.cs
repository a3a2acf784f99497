using BenchmarkDotNet.Attributes;
using SirenCity.Bench.Harness;
using SirenCity.Testing;

namespace SirenCity.Bench;

/// <summary>
/// One headless game frame (all components, physics, routines, UI list) of level 10 in the middle of
/// a chase in the rain, against one bare solver step of the same bodies; and one frame of the menu.
/// Each iteration replays the same stretch of the chase: back to the menu, level 10 again, 20 s of
/// the autopilot chasing, then 300 measured frames (5 s).
/// </summary>
[Config(typeof(FrameJobs.Headless))]
public class LevelFrameBench
{
    public const int Level = 10;
    public const double ChaseSeconds = 20;

    private GameRun run = null!;
    private GameRun menu = null!;
    private BarePhysics bare = null!;

    [GlobalSetup(Target = nameof(GameFrame))]
    public void SetupGame()
    {
        run = BenchRun.Headless();
        // A minute of play first, so every iteration runs fully compiled code.
        run.StartChase(Level, 60);
    }

    [IterationSetup(Target = nameof(GameFrame))]
    public void ReplayChase()
    {
        if (run.InLevel) run.LeaveLevel();
        run.StartChase(Level, ChaseSeconds);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        AllocationMeter.Begin();
    }

    [IterationCleanup(Target = nameof(GameFrame))]
    public void MeterChase() => AllocationMeter.End("alloc-headless-level", FrameJobs.HeadlessFrames);

    [GlobalCleanup(Target = nameof(GameFrame))]
    public void CleanupGame() => AllocationMeter.Flush("alloc-headless-level");

    [Benchmark]
    public void GameFrame() => run.Frame();

    [GlobalSetup(Target = nameof(BareSolverStep))]
    public void SetupBare()
    {
        var game = BenchRun.Headless();
        game.StartChase(Level, ChaseSeconds);
        bare = new BarePhysics(game.Engine);
        Console.WriteLine($"// bare world: {bare.BodyCount} bodies, {bare.MovingCount} moving");
    }

    [IterationSetup(Target = nameof(BareSolverStep))]
    public void ResetBare() => bare.Reset();

    [GlobalCleanup(Target = nameof(BareSolverStep))]
    public void CleanupBare() => bare.Dispose();

    [Benchmark(Baseline = true)]
    public void BareSolverStep() => bare.Step();

    [GlobalSetup(Target = nameof(MenuFrame))]
    public void SetupMenu()
    {
        menu = BenchRun.Headless();
        menu.Seconds(2);
    }

    [IterationSetup(Target = nameof(MenuFrame))]
    public void MeterMenuStart() => AllocationMeter.Begin();

    [IterationCleanup(Target = nameof(MenuFrame))]
    public void MeterMenu() => AllocationMeter.End("alloc-headless-menu", FrameJobs.HeadlessFrames);

    [GlobalCleanup(Target = nameof(MenuFrame))]
    public void CleanupMenu() => AllocationMeter.Flush("alloc-headless-menu");

    [Benchmark]
    public void MenuFrame() => menu.Frame();
}
