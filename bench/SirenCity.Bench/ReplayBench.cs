using System.Diagnostics;
using System.Numerics;
using SirenCity.Bench.Harness;
using SirenCity.Engine.Input;
using SirenCity.Game.Mission;
using SirenCity.Game.Replay;
using SirenCity.Testing;

namespace SirenCity.Bench;

/// <summary>
/// "replay": what recording and watching runs cost. (1) The headless level-10 chase frame with the run
/// recorded against the same frames with the recording and the run recorder switched off, in alternating
/// rounds, and the bytes allocated per frame of both. (2) The replay file of a run of level 4 driven from
/// the keyboard (steering changing every few tenths of a second, the mouse moving now and then) until
/// its 400 s run out, at 60 and at 144 frames a second: its size, and its size cut at four minutes.
/// (3) Seeking in it: a fresh re-run from the level's opening to 1, 2, 3 and 4 minutes after START and
/// to the end, alternating, several times each; the same on a cold viewer (its worker building the parked
/// re-runs from the moment it opens) 0, 1 and 2.5 s after opening; and once every re-run is parked.
/// "replay-seek [DIR]" runs the seeks alone.
/// </summary>
public static class ReplayBench
{
    private const int Rounds = 9;
    private const int MeasuredFrames = 300;

    public static int Run()
    {
        Console.WriteLine($"// load before: {File.ReadAllText("/proc/loadavg").Trim()}");
        FrameCost();
        foreach (var (fps, dt) in new[] { ("60fps", 1f / 60f), ("144fps", 1f / 144f) })
        {
            var file = ClockRunOut(dt);
            Console.WriteLine($"replay-file-{fps}: {file.ToBytes().Length / 1024.0:0.0} KiB for {file.RunTime:0} s ({file.Run.FrameCount} frames: {file.Run.Frames.Length / 1024.0:0} KiB of frames, {file.Run.Commands.Length / 1024.0:0} KiB of commands, {file.Track.Count} track samples, before compression)");
            Seek(file, fps, dt);
            SeekColdViewer(file, fps, dt);
            SeekAfterHeadStart(file, fps, dt);
            SeekWithCheckpoints(file, fps, dt);
        }
        Console.WriteLine($"// load after: {File.ReadAllText("/proc/loadavg").Trim()}");
        return 0;
    }

    /// <summary>
    /// "replay-seek [DIR] [60fps|144fps]": the seeks only, on the 60 fps and 144 fps runs (or the one named;
    /// kept in DIR when given, so a second call skips recording them).
    /// </summary>
    public static int SeekOnly(string? dir, string? only = null)
    {
        Console.WriteLine($"// load before: {File.ReadAllText("/proc/loadavg").Trim()}");
        foreach (var (fps, dt) in new[] { ("60fps", 1f / 60f), ("144fps", 1f / 144f) })
        {
            if (only != null && only != fps) continue;
            var file = KeptRun(dir, fps, dt);
            Seek(file, fps, dt);
            SeekColdViewer(file, fps, dt);
            SeekAfterHeadStart(file, fps, dt);
        }
        Console.WriteLine($"// load after: {File.ReadAllText("/proc/loadavg").Trim()}");
        return 0;
    }

    /// <summary>"replay-rerun [DIR] [N]": N fresh re-runs of the 60 fps run to 4 minutes after START: the level's opening and the frames apart.</summary>
    public static int Rerun(string? dir, int rounds)
    {
        Console.WriteLine($"// load before: {File.ReadAllText("/proc/loadavg").Trim()}");
        var file = KeptRun(dir, "60fps", 1f / 60f);
        int frame = file.StartFrame + 4 * 60 * 60;
        ReplaySimulation.Start(file).RunTo(frame);
        var open = new List<double>();
        var run = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            var watch = Stopwatch.StartNew();
            var sim = ReplaySimulation.Start(file);
            open.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            sim.RunTo(frame);
            run.Add(watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"rerun-60fps-open: median {Median(open):0} ms (min {open.Min():0}, max {open.Max():0})");
        Console.WriteLine($"rerun-60fps-to-4min: median {Median(run):0} ms (min {run.Min():0}, max {run.Max():0}), {rounds} rounds");
        long managedBefore = GC.GetTotalMemory(forceFullCollection: true);
        long residentBefore = Environment.WorkingSet;
        var pool = new ReplayCheckpoints(file, null);
        pool.StartWorkers();
        while (!pool.Complete) Thread.Sleep(5);
        long managed = GC.GetTotalMemory(forceFullCollection: true) - managedBefore;
        Console.WriteLine($"checkpoints-60fps-memory: {pool.Points.Count} parked re-runs hold {managed / (1024.0 * 1024.0):0} MB managed, resident {(Environment.WorkingSet - residentBefore) / (1024.0 * 1024.0):0} MB more");
        pool.Dispose();
        Console.WriteLine($"// load after: {File.ReadAllText("/proc/loadavg").Trim()}");
        return 0;
    }

    /// <summary>
    /// "replay-cold DIR [rerun|seek]": one cold process (start it afresh for every sample), the 60 fps run
    /// kept in DIR by an earlier call. "rerun": the process's first re-run from the level's opening to 4
    /// minutes after START. "seek": as `--replay` gets it: the re-runs started, 0.4 s later the viewer's
    /// own re-run to START, then a seek to 4 minutes, timed until the re-run stands there.
    /// </summary>
    public static int Cold(string dir, string what)
    {
        var file = KeptRun(dir, "60fps", 1f / 60f);
        int frame = file.StartFrame + 4 * 60 * 60;
        double ms;
        if (what == "rerun")
        {
            var watch = Stopwatch.StartNew();
            var sim = ReplaySimulation.Start(file);
            if (Environment.GetEnvironmentVariable("SIRENCITY_BENCH_COLD_SPLIT") == "1")
            {
                double last = watch.Elapsed.TotalMilliseconds;
                var parts = new List<string> { $"opening {last:0}:" };
                for (int f = file.StartFrame; f < frame; f += 1200)
                {
                    sim.RunTo(Math.Min(frame, f + 1200));
                    double now = watch.Elapsed.TotalMilliseconds;
                    parts.Add($"{now - last:0}");
                    last = now;
                }
                Console.WriteLine("per 20 s of run: " + string.Join(" ", parts));
            }
            sim.RunTo(frame);
            ms = watch.Elapsed.TotalMilliseconds;
        }
        else
        {
            var headStart = new ReplayHeadStart(new ReplayCheckpoints(file, null).WorkerCount);
            headStart.Begin(file);
            Thread.Sleep(TimeSpan.FromSeconds(0.4));
            var pool = headStart.Take(file, out _)!;
            ReplaySimulation.Start(file).RunTo(file.StartFrame);
            ms = TimedSeek(file, pool, frame);
        }
        Console.WriteLine($"cold-{what}-60fps-4min: {ms:0} ms");
        return 0;
    }

    private static ReplayFile KeptRun(string? dir, string name, float dt)
    {
        if (dir == null) return ClockRunOut(dt);
        string path = Path.Combine(dir, $"level-04-{name}{ReplayFile.Extension}");
        if (File.Exists(path) && ReplayFile.TryRead(File.ReadAllBytes(path), out _) is { } kept) return kept;
        var file = ClockRunOut(dt);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, file.ToBytes());
        return file;
    }

    private static void FrameCost()
    {
        var run = BenchRun.Headless();
        run.StartChase(LevelFrameBench.Level, 60);
        var on = new List<double>();
        var off = new List<double>();
        var bytesOn = new List<double>();
        var bytesOff = new List<double>();
        for (int r = 0; r < Rounds * 2; r++)
        {
            bool recording = r % 2 == 0;
            run.LeaveLevel();
            run.StartChase(LevelFrameBench.Level, LevelFrameBench.ChaseSeconds);
            if (!recording)
            {
                run.Engine.Replay.CancelRecording();
                run.Engine.FindObjectOfType<RunRecorder>()!.Enabled = false;
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            run.Frames(MeasuredFrames);
            watch.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            (recording ? on : off).Add(watch.Elapsed.TotalMilliseconds / MeasuredFrames);
            (recording ? bytesOn : bytesOff).Add((double)allocated / MeasuredFrames);
        }
        Console.WriteLine($"headless-frame-recording: median {Median(on):0.0000} ms (min {on.Min():0.0000}, max {on.Max():0.0000}), {Rounds} rounds of {MeasuredFrames} frames");
        Console.WriteLine($"headless-frame-not-recording: median {Median(off):0.0000} ms (min {off.Min():0.0000}, max {off.Max():0.0000})");
        Console.WriteLine($"alloc-per-frame: recording median {Median(bytesOn):0.0} B (max {bytesOn.Max():0.0}), not recording median {Median(bytesOff):0.0} B (max {bytesOff.Max():0.0})");
    }

    /// <summary>Level 4 driven from the keyboard until its clock runs out.</summary>
    private static ReplayFile ClockRunOut(float frameSeconds)
    {
        var run = new GameRun(frameSeconds, GameRun.PrefsWithLevelsOpen(10));
        run.OpenLevelSelection();
        run.PressLevel(4);
        run.Frames(1);
        run.Click("ObjectiveStartButton");
        var input = run.Engine.Input;
        var random = new Random(21);
        var steer = Key.None;
        input.SetKey(Key.W, true);
        while (!run.Shown("LevelFailDialogue") && !run.Shown("LevelCompleteDialogue"))
        {
            if (random.NextDouble() < frameSeconds / 0.35)
            {
                if (steer != Key.None) input.SetKey(steer, false);
                steer = random.Next(3) switch { 0 => Key.A, 1 => Key.D, _ => Key.None };
                if (steer != Key.None) input.SetKey(steer, true);
            }
            if (random.NextDouble() < frameSeconds / 0.9) input.SetKey(Key.S, random.Next(4) == 0);
            if (random.Next(10) == 0) input.Pointer = new Vector2(random.Next(1280), random.Next(720));
            run.Frame();
        }
        run.Frames(1);
        return run.Engine.Services.Get<RunArchive>().Last!.Run;
    }

    private static void Seek(ReplayFile file, string name, float frameSeconds)
    {
        float[] minutes = [1, 2, 3, 4, -1];
        var times = minutes.ToDictionary(p => p, _ => new List<double>());
        // A first re-run to compile everything.
        ReplaySimulation.Start(file).RunToEnd();
        for (int rep = 0; rep < 5; rep++)
            foreach (float m in minutes)
            {
                int frame = m < 0 ? file.Run.FrameCount : file.StartFrame + (int)(m * 60 / frameSeconds);
                var watch = Stopwatch.StartNew();
                var sim = ReplaySimulation.Start(file);
                sim.RunTo(frame);
                watch.Stop();
                times[m].Add(watch.Elapsed.TotalMilliseconds);
                if (m < 0 && !sim.Matches) throw new InvalidOperationException("the re-run did not reach the recorded end");
            }
        foreach (float m in minutes)
            Console.WriteLine($"seek-{name}-{(m < 0 ? "end" : m + "min")}: median {Median(times[m]):0} ms (min {times[m].Min():0}, max {times[m].Max():0})");
    }

    /// <summary>
    /// The viewer's seek on a cold viewer: its worker starts building the parked re-runs when the replay is
    /// opened, and a seek comes 0, 1 or 2.5 s later (the window idle meanwhile), to 1 to 4 minutes after
    /// START. From the nearest re-run before the point, parked or being built, else from the opening; a
    /// fresh viewer for each seek. Then how long the worker takes to park every re-run.
    /// </summary>
    private static void SeekColdViewer(ReplayFile file, string name, float frameSeconds)
    {
        float[] minutes = [1, 2, 3, 4];
        double[] delays = [0, 1, 2.5];
        int[] workers = WorkerCounts(file);
        var times = new Dictionary<(int, double, float), List<double>>();
        foreach (int w in workers)
            foreach (double d in delays)
                foreach (float m in minutes) times[(w, d, m)] = new List<double>();
        for (int rep = 0; rep < 3; rep++)
            foreach (double d in delays)
                foreach (float m in minutes)
                    foreach (int w in workers)
                    {
                        int frame = file.StartFrame + (int)(m * 60 / frameSeconds);
                        var pool = new ReplayCheckpoints(file, null);
                        pool.StartWorkers(w);
                        Thread.Sleep(TimeSpan.FromSeconds(d));
                        times[(w, d, m)].Add(TimedSeek(file, pool, frame));
                    }
        foreach (int w in workers)
            foreach (double d in delays)
                foreach (float m in minutes)
                {
                    var t = times[(w, d, m)];
                    Console.WriteLine($"seek-cold-viewer-{name}-{m}min-after-{d:0.#}s-{w}-workers: median {Median(t):0} ms (min {t.Min():0}, max {t.Max():0})");
                }
        foreach (int w in workers)
        {
            var all = new ReplayCheckpoints(file, null);
            var built = Stopwatch.StartNew();
            all.StartWorkers(w);
            while (!all.Complete) Thread.Sleep(5);
            Console.WriteLine($"checkpoints-worker-{name}-{w}-workers: {all.Points.Count} re-runs parked {built.Elapsed.TotalSeconds:0.0} s after opening (window idle)");
            all.Dispose();
        }
    }

    /// <summary>
    /// The seek as the game now gets it: the re-runs started before the viewer opens (a head start of
    /// LEAD seconds: about 0.4 s for --replay, the window opening meanwhile; as long as the completion or
    /// failure screen is looked at before WATCH REPLAY), then the viewer opens (its own re-run to START,
    /// not timed), and a seek 0 or 0.5 s after it is shown, to 1 to 4 minutes after START. Timed from the
    /// seek to the re-run standing at the point; the viewer runs it beside the window, which stays live.
    /// A fresh head start for each seek.
    /// </summary>
    private static void SeekAfterHeadStart(ReplayFile file, string name, float frameSeconds)
    {
        float[] minutes = [1, 2, 3, 4];
        double[] leads = [0.4, 1.5, 3];
        double[] delays = [0, 0.5];
        int[] workers = WorkerCounts(file);
        var times = new Dictionary<(int, double, double, float), List<double>>();
        foreach (int w in workers)
            foreach (double l in leads)
                foreach (double d in delays)
                    foreach (float m in minutes) times[(w, l, d, m)] = new List<double>();
        for (int rep = 0; rep < 3; rep++)
            foreach (double l in leads)
                foreach (double d in delays)
                    foreach (float m in minutes)
                        foreach (int w in workers)
                        {
                            int frame = file.StartFrame + (int)(m * 60 / frameSeconds);
                            var headStart = new ReplayHeadStart(w);
                            headStart.Begin(file);
                            Thread.Sleep(TimeSpan.FromSeconds(l));
                            var pool = headStart.Take(file, out _)!;
                            ReplaySimulation.Start(file).RunTo(file.StartFrame);
                            Thread.Sleep(TimeSpan.FromSeconds(d));
                            times[(w, l, d, m)].Add(TimedSeek(file, pool, frame));
                        }
        foreach (int w in workers)
            foreach (double l in leads)
                foreach (double d in delays)
                    foreach (float m in minutes)
                    {
                        var t = times[(w, l, d, m)];
                        Console.WriteLine($"seek-head-start-{name}-{m}min-lead-{l:0.#}s-after-{d:0.#}s-{w}-workers: median {Median(t):0} ms (min {t.Min():0}, max {t.Max():0})");
                    }
    }

    // A far seek as the viewer makes it: from the nearest re-run before the point (else the opening), the
    // builders waiting meanwhile; milliseconds until the re-run stands there. The pool is done with after.
    private static double TimedSeek(ReplayFile file, ReplayCheckpoints pool, int frame)
    {
        var watch = Stopwatch.StartNew();
        var sim = pool.TakeBefore(frame) ?? ReplaySimulation.Start(file);
        pool.Holding = true;
        sim.RunTo(frame);
        watch.Stop();
        pool.Dispose();
        return watch.Elapsed.TotalMilliseconds;
    }

    // As many builders as the game starts, or the counts in SIRENCITY_BENCH_SEEK_WORKERS ("2,3,7"), taking turns.
    private static int[] WorkerCounts(ReplayFile file)
    {
        if (Environment.GetEnvironmentVariable("SIRENCITY_BENCH_SEEK_WORKERS") is { Length: > 0 } knob)
            return knob.Split(',').Select(int.Parse).ToArray();
        return [new ReplayCheckpoints(file, null).WorkerCount];
    }

    /// <summary>The viewer's seek once its parked re-runs are built: from the nearest one before the point.</summary>
    private static void SeekWithCheckpoints(ReplayFile file, string name, float frameSeconds)
    {
        float[] minutes = [1, 2, 3, 4, -1];
        var times = minutes.ToDictionary(p => p, _ => new List<double>());
        long memoryBefore = GC.GetTotalMemory(forceFullCollection: true);
        var pool = new ReplayCheckpoints(file, null);
        var build = Stopwatch.StartNew();
        while (pool.ParkedCount < pool.Points.Count) pool.Build(50);
        build.Stop();
        long memory = GC.GetTotalMemory(forceFullCollection: true) - memoryBefore;
        Console.WriteLine($"checkpoints-{name}: {pool.Points.Count} re-runs parked every {ReplayCheckpoints.SpacingSeconds:0} s, built in {build.Elapsed.TotalSeconds:0.0} s of viewer time, {memory / (1024.0 * 1024.0):0} MB managed");
        for (int rep = 0; rep < 5; rep++)
            foreach (float m in minutes)
            {
                int frame = m < 0 ? file.Run.FrameCount : file.StartFrame + (int)(m * 60 / frameSeconds);
                var watch = Stopwatch.StartNew();
                var sim = pool.TakeBefore(frame) ?? ReplaySimulation.Start(file);
                sim.RunTo(frame);
                watch.Stop();
                times[m].Add(watch.Elapsed.TotalMilliseconds);
                while (pool.ParkedCount < pool.Points.Count) pool.Build(50);
            }
        foreach (float m in minutes)
            Console.WriteLine($"seek-checkpointed-{name}-{(m < 0 ? "end" : m + "min")}: median {Median(times[m]):0} ms (min {times[m].Min():0}, max {times[m].Max():0})");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
