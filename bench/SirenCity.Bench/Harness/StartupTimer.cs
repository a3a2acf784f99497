using System.Diagnostics;

namespace SirenCity.Bench.Harness;

/// <summary>
/// Launch to first frame, timed from outside: the clock starts when the process is started and stops
/// when it prints its first-frame line (it does so once its first frame is presented, with
/// SIRENCITY_TRACE_FIRST_FRAME=1). The game, the packaged download (when given) and the minimal window
/// take turns, so all see the same machine; one unmeasured launch of each first warms the disk cache.
/// </summary>
public static class StartupTimer
{
    public const string TraceVariable = "SIRENCITY_TRACE_FIRST_FRAME";
    public const string TracePrefix = "first-frame-ms:";

    public static int Run(string game, string reference, int runs, string dataDir, string output, string? packaged = null)
    {
        Directory.CreateDirectory(dataDir);
        var gameArgs = new[] { "--windowed", "--offline", "--data-dir", dataDir };
        var programs = new List<(string Figure, string Path, string[] Args)> { ("launch-game", game, gameArgs) };
        if (packaged != null)
        {
            var packagedData = dataDir + "-packaged";
            Directory.CreateDirectory(packagedData);
            programs.Add(("launch-packaged", packaged, ["--windowed", "--offline", "--data-dir", packagedData]));
        }
        programs.Add(("launch-reference", reference, []));
        foreach (var (_, path, args) in programs) Launch(path, args);

        var times = programs.ToDictionary(p => p.Figure, _ => new List<double>());
        int failures = 0;
        for (int i = 0; i < runs; i++)
        {
            // A round in which a launch dies before its first frame is counted and reported, and run again.
            var round = new List<(string Figure, double Ms)>();
            try
            {
                foreach (var (figure, path, args) in programs) round.Add((figure, Launch(path, args)));
            }
            catch (LaunchFailed e) { failures++; Console.Error.WriteLine(e.Message); i--; if (failures > runs) throw; continue; }
            foreach (var (figure, ms) in round) times[figure].Add(ms);
        }
        new Figure("launch-failures", "launches", [failures]).AppendTo(output);
        foreach (var (figure, samples) in times) new Figure(figure, "ms", samples.ToArray()).AppendTo(output);
        Console.WriteLine($"launch to first frame: game median {Stats.Median(times["launch-game"]):F0} ms, "
            + (packaged != null ? $"packaged build median {Stats.Median(times["launch-packaged"]):F0} ms, " : "")
            + $"minimal window median {Stats.Median(times["launch-reference"]):F0} ms");
        return 0;
    }

    /// <summary>The size of a download, as a figure for the report.</summary>
    public static int ArchiveSize(string archive, string output)
    {
        new Figure("archive-size", "MB", [new FileInfo(archive).Length / 1e6]).AppendTo(output);
        Console.WriteLine($"{Path.GetFileName(archive)}: {new FileInfo(archive).Length / 1e6:F1} MB");
        return 0;
    }

    private sealed class LaunchFailed(string message) : Exception(message);

    /// <summary>Starts the program, waits for its first-frame line, stops it; returns the milliseconds.</summary>
    private static double Launch(string path, string[] args)
    {
        var info = new ProcessStartInfo(path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment[TraceVariable] = "1";
        var sw = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {path}.");
        var errors = new Queue<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors) { errors.Enqueue(e.Data); if (errors.Count > 20) errors.Dequeue(); }
        };
        process.BeginErrorReadLine();
        double elapsed = double.NaN;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith(TracePrefix, StringComparison.Ordinal)) continue;
            elapsed = sw.Elapsed.TotalMilliseconds;
            break;
        }
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        if (double.IsNaN(elapsed))
        {
            string tail;
            lock (errors) tail = string.Join(Environment.NewLine, errors.Where(l => !l.StartsWith("ALSA", StringComparison.Ordinal)));
            throw new LaunchFailed($"{Path.GetFileName(path)} exited with {process.ExitCode} before its first frame:{Environment.NewLine}{tail}");
        }
        return elapsed;
    }
}
