using System.Diagnostics;
using System.Globalization;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Storage;
using SirenCity.Game.Progress;
using Xunit;
using Xunit.Abstractions;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// Ten minutes of game time in levels (SIRENCITY_SOAK_SECONDS for longer): the autopilot plays levels 1 to
/// 10 in turn, a minute each at most, leaving through Next when it wins and Home when the minute is up.
/// Memory after a full collection stays flat once warmed up, and frames do not get slower: the work a frame
/// costs is read as the processor time of the thread that runs it, which other programs keeping the machine
/// busy (more in one minute than in another) leave alone.
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    private const double DefaultSeconds = 600;
    private const double SecondsPerLevel = 60;
    private const int WarmUpLevels = 2;
    /// <summary>Growth of the managed heap allowed between the end of the warm-up and the end of the soak.</summary>
    private const long MemoryToleranceBytes = 8L * 1024 * 1024;
    /// <summary>The last minute's median frame may cost at most this many times the first minute's.</summary>
    private const double FrameCostRatio = 2.0;

    private static double SoakSeconds =>
        double.TryParse(Environment.GetEnvironmentVariable("SIRENCITY_SOAK_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0
            ? s
            : DefaultSeconds;

    [Fact]
    public void The_autopilot_plays_every_level_without_memory_growth_or_slower_frames()
    {
        var game = new PlayedGame(new MemoryPreferences());
        game.Host.Frames(1);
        game.AnswerDialogs();
        int framesPerLevel = (int)(SecondsPerLevel / game.Host.FrameSeconds);
        int framesTotal = (int)(SoakSeconds / game.Host.FrameSeconds);
        int minuteFrames = (int)(60 / game.Host.FrameSeconds);
        var costs = new List<double>(framesTotal);
        var memory = new List<long>();
        int played = 0, won = 0;

        for (int level = 1; costs.Count < framesTotal; level = level % GameConstants.LevelCount + 1)
        {
            game.StartLevel(level, weather: 1 + played % 4);
            game.EngageAutopilot();
            played++;
            bool completed = false;
            for (int f = 0; f < framesPerLevel && costs.Count < framesTotal; f++)
            {
                double start = ThreadMilliseconds();
                game.Engine.Frame(game.Host.FrameSeconds);
                costs.Add(ThreadMilliseconds() - start);
                if (f % 60 == 0)
                {
                    var problem = GameInvariants.Physics(game) ?? GameInvariants.Progress(game);
                    Assert.True(problem == null, $"level {level}, frame {f}: {problem}");
                }
                if (game.Mission!.LevelCompleteDialogue.ActiveInHierarchy) { completed = true; break; }
                if (game.Mission.LevelFailDialogue.ActiveInHierarchy) break;
            }
            if (completed) won++;
            if (completed) game.Manager!.NextButton(); else game.Manager!.Home();
            Assert.True(game.Host.RunUntil(() => game.InMenu, 2), $"level {level} goes back to the menu");
            game.Host.Frames(2);
            game.AnswerDialogs();
            memory.Add(HeapAfterFullCollection());
        }

        Assert.Empty(game.Engine.Log.Texts(LogLevel.Error));
        Assert.True(played >= GameConstants.LevelCount || SoakSeconds < DefaultSeconds, $"all ten levels are played (played {played})");

        long warm = memory[Math.Min(WarmUpLevels, memory.Count - 1)];
        long last = memory[^1];
        double first = Median(costs.Take(minuteFrames));
        double end = Median(costs.Skip(Math.Max(0, costs.Count - minuteFrames)));
        output.WriteLine($"{costs.Count} level frames ({costs.Count * game.Host.FrameSeconds:0} s of game time), {played} levels played, {won} won; " +
                         $"heap after warm-up {warm / 1024} KiB, at the end {last / 1024} KiB (tolerance {MemoryToleranceBytes / 1024} KiB); " +
                         $"all samples KiB: {string.Join(" ", memory.Select(m => m / 1024))}; " +
                         $"median frame first minute {first:0.000} ms, last minute {end:0.000} ms");
        Assert.True(last - warm <= MemoryToleranceBytes, $"the heap grew by {(last - warm) / 1024} KiB after warm-up");
        Assert.True(end <= FrameCostRatio * first, $"the last minute's median frame ({end:0.000} ms) costs more than {FrameCostRatio}x the first's ({first:0.000} ms)");
    }

    private static long HeapAfterFullCollection()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    private static readonly int ThreadClock = OperatingSystem.IsLinux() ? 3 : OperatingSystem.IsMacOS() ? 16 : -1;

    /// <summary>The processor time this thread has used, in milliseconds (elsewhere than Linux and macOS, the wall clock).</summary>
    private static double ThreadMilliseconds()
    {
        if (ThreadClock >= 0 && clock_gettime(ThreadClock, out var t) == 0) return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
        return Stopwatch.GetTimestamp() * 1e3 / Stopwatch.Frequency;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
