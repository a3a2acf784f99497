using System.Diagnostics;

namespace SirenCity.Bench.Harness;

/// <summary>
/// Launch to first frame, timed from outside: the clock starts when the process is started and stops
/// when it prints its first-frame line (it does so once its first frame is presented, with
/// SIRENCITY_TRACE_FIRST_FRAME=1). The game and the minimal window take turns, so both see the same
/// machine; one unmeasured launch of each first warms the disk cache.
/// </summary>
public static class StartupTimer
{
    public const string TraceVariable = "SIRENCITY_TRACE_FIRST_FRAME";
    public const string TracePrefix = "first-frame-ms:";

    public static int Run(string game, string reference, int runs, string dataDir, string output)
    {
        Directory.CreateDirectory(dataDir);
        var gameArgs = new[] { "--windowed", "--offline", "--data-dir", dataDir };
        Launch(game, gameArgs);
        Launch(reference, []);
        var gameTimes = new List<double>();
        var referenceTimes = new List<double>();
        int failures = 0;
        for (int i = 0; i < runs; i++)
        {
            // A launch that dies before its first frame is counted and reported, and measured again.
            try { gameTimes.Add(Launch(game, gameArgs)); }
            catch (LaunchFailed e) { failures++; Console.Error.WriteLine(e.Message); i--; if (failures > runs) throw; continue; }
            referenceTimes.Add(Launch(reference, []));
        }
        new Figure("launch-failures", "launches", [failures]).AppendTo(output);
        new Figure("launch-game", "ms", gameTimes.ToArray()).AppendTo(output);
        new Figure("launch-reference", "ms", referenceTimes.ToArray()).AppendTo(output);
        Console.WriteLine($"launch to first frame: game median {Stats.Median(gameTimes):F0} ms, minimal window median {Stats.Median(referenceTimes):F0} ms");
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
