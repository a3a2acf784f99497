using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace SirenCity.Bench.Harness;

/// <summary>
/// Jobs for whole-frame benchmarks: in the benchmark process itself (a window and the game's assets
/// live there), a fixed number of frames per iteration after a fresh setup, a short run.
/// </summary>
public static class FrameJobs
{
    public const int HeadlessFrames = 300;
    public const int RenderedFrames = 60;

    public static Job Frames(int framesPerIteration, int iterations) => Job.Default
        .WithStrategy(RunStrategy.Monitoring)
        .WithToolchain(InProcessEmitToolchain.Instance)
        .WithLaunchCount(1)
        .WithWarmupCount(2)
        .WithIterationCount(iterations)
        .WithInvocationCount(framesPerIteration)
        .WithUnrollFactor(1)
        .WithId($"{framesPerIteration}x{iterations}");

    public sealed class Headless : ManualConfig
    {
        public Headless()
        {
            AddJob(Frames(HeadlessFrames, 15));
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }

    public sealed class Scaling : ManualConfig
    {
        public Scaling() => AddJob(Frames(RenderedFrames, 8));
    }

    public sealed class Rendered : ManualConfig
    {
        public Rendered()
        {
            AddJob(Frames(RenderedFrames, 12));
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }
}
