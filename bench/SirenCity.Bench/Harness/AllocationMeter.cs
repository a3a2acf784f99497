namespace SirenCity.Bench.Harness;

/// <summary>
/// Exact managed allocation per frame of one benchmark iteration on the thread that runs the frames
/// (the game's own thread; the runner's per-operation figure carries a few bytes of its own). Each
/// iteration's bytes per frame go to the figures file named by SIRENCITY_BENCH_FIGURES, when set.
/// </summary>
public static class AllocationMeter
{
    public const string FiguresVariable = "SIRENCITY_BENCH_FIGURES";

    private static long start;
    private static readonly Dictionary<string, List<double>> Samples = new();

    public static void Begin() => start = GC.GetAllocatedBytesForCurrentThread();

    public static void End(string name, int frames)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        if (!Samples.TryGetValue(name, out var list)) Samples[name] = list = new List<double>();
        list.Add(bytes / (double)frames);
    }

    /// <summary>Writes the samples of a figure (called once the benchmark's iterations are done).</summary>
    public static void Flush(string name)
    {
        if (!Samples.Remove(name, out var list) || list.Count == 0) return;
        var path = Environment.GetEnvironmentVariable(FiguresVariable);
        if (string.IsNullOrEmpty(path)) return;
        new Figure(name, "B/frame", list.ToArray()).AppendTo(path);
    }
}
