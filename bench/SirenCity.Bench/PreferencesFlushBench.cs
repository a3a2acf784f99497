/*
 * Measures flushes and reads on three stores that Setup brings into different states: one never
 * written to, one whose only save failed, and one filled and saved to a real temporary directory.
 * Each benchmark relies on its store staying in that state, except the save, which changes a value
 * on every call. Cleanup deletes the directory with all it holds.
 */
using BenchmarkDotNet.Attributes;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Storage;

namespace SirenCity.Bench;

/// <summary>
/// The saved-progress store on the frame path: a flush with nothing to save and a flush while saving backs
/// off after a full disk must cost next to nothing and allocate nothing; a real save shows what one costs.
/// </summary>
[MemoryDiagnoser]
public class PreferencesFlushBench
{
    /// <summary>A disk that is always full.</summary>
    private sealed class FullDisk : IFileSystem
    {
        public bool FileExists(string path) => false;
        public byte[] ReadAllBytes(string path, int maxBytes) => throw new FileNotFoundException();
        public void WriteAndFlush(string path, ReadOnlySpan<byte> data) => throw new IOException("No space left on device", 28);
        public void WriteNew(string path, ReadOnlySpan<byte> data) => throw new IOException("No space left on device", 28);
        public void Move(string source, string destination) { }
        public void Replace(string source, string destination, string backup) { }
        public void Delete(string path) { }
        public IReadOnlyList<string> ListFiles(string directory, string pattern) => Array.Empty<string>();
        public void CreateDirectory(string path) { }
    }

    private string dir = null!;
    private FilePreferences clean = null!;
    private FilePreferences backingOff = null!;
    private FilePreferences saving = null!;
    private int coins;
    private static readonly string[] Flags = Enumerable.Range(1, 10).Select(n => "level" + n).ToArray();

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps benchmark processes running at the same time out of each other's
        // directory.
        dir = Path.Combine(Path.GetTempPath(), "sirencity-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        clean = new FilePreferences(dir, new Log(64));
        saving = new FilePreferences(dir, new Log(64));
        for (int level = 1; level <= 10; level++) saving.SetString("level" + level, "false");
        foreach (var key in new[] { "ist", "scnd", "third", "fourth", "fifth", "six", "seven", "eight", "nine", "ten" }) saving.SetInt(key, 2);
        saving.SetString("Weather", "Rain");
        saving.Flush();
        // The clock stands at 0, so no time passes for this store and its wait before another try
        // cannot run out during the measurement.
        backingOff = new FilePreferences(dir, new Log(64), new FullDisk(), clockMs: static () => 0);
        // The flush needs a changed value to attempt a write; that write fails on FullDisk and
        // puts the store into the state measured below.
        backingOff.SetInt("Coins", 1);
        backingOff.Flush();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, recursive: true);

    [Benchmark(Baseline = true)]
    public void FlushWithNothingToSave() => clean.Flush();

    [Benchmark]
    public void FlushWhileBackingOffAfterAFullDisk() => backingOff.Flush();

    [Benchmark]
    public int TwentyLevelFlagReads()
    {
        int open = 0;
        // Twenty reads over ten keys, so each flag is read twice. Setup stored "false" for them
        // all, so the count stays 0; returning it keeps the reads from being optimised away.
        for (int i = 0; i < 20; i++) if (saving.GetString(Flags[i % 10]) == "true") open++;
        return open;
    }

    [Benchmark]
    public void SaveAfterACatch()
    {
        // Counting up gives a new value on each call, so the flush has a change to write.
        saving.SetInt("Coins", ++coins);
        saving.Flush();
    }
}
