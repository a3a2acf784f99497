using System.Diagnostics;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Storage;
using SirenCity.StorageProbe;
using SirenCity.Tests.Engine.Storage;
using Xunit;
using Xunit.Abstractions;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// A real child process saves progress in a tight loop and is killed outright (SIGKILL on Unix) at seeded
/// random moments. After every kill the folder must open with one whole save (the last one the child
/// reported, or the one it was writing), the lock must be free again and no unfinished temp file may
/// survive the next start.
/// </summary>
public class KillDuringWriteTests : IDisposable
{
    private const int Seed = 7031;
    private const int Kills = 200;
    private readonly TempFolder folder = new();
    private readonly ITestOutputHelper output;

    public KillDuringWriteTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Killing_the_game_mid_save_always_leaves_a_whole_save()
    {
        var random = new Random(Seed);
        string dir = folder.Sub("data");
        var clock = Stopwatch.StartNew();
        int known = 0, killsBeforeReady = 0, killsLeavingTemp = 0, fromBackup = 0, newerThanReported = 0;
        long savesTotal = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            using var probe = ProbeProcess.Start(dir);
            // Mostly kill once the loop runs; now and then during start-up and loading.
            bool early = random.Next(8) == 0;
            if (early) SpinFor(random.NextDouble() * 120);
            else
            {
                int ready = probe.WaitForReady(TimeSpan.FromSeconds(20));
                Assert.True(ready == known, $"kill {kill}: the child found save {ready}, the last check saw {known}");
                SpinFor(random.NextDouble() * 25);
                // A busy machine may not have let the child save at all by then: it is killed once it has.
                if (probe.LastSaved == null) probe.WaitForSave(TimeSpan.FromSeconds(20));
            }
            probe.Kill();
            if (!early || probe.Ready >= 0) Assert.True(probe.ExitCode != 0 && probe.Errors == "", $"kill {kill}: the child failed on its own: {probe.Errors}");
            else killsBeforeReady++;

            int reported = probe.LastSaved ?? known;
            savesTotal += reported - known;
            if (Directory.GetFiles(dir, FilePreferences.FileName + ".tmp-*").Length > 0) killsLeavingTemp++;

            var log = new Log(256);
            using (var session = PreferencesFactory.Open(dir, log))
            {
                Assert.Equal(StorageMode.Saved, session.Mode); // the kill freed the lock
                int found = ProbeValues.Read(session.Prefs, out string? problem);
                Assert.True(problem is null, $"kill {kill}: {problem}");
                Assert.True(found == reported || found == reported + 1,
                    $"kill {kill}: found save {found}; the child had reported {reported} (the next one may have landed)");
                if (found == reported + 1) newerThanReported++;
                if (((FilePreferences)session.Prefs).LoadedFrom == LoadSource.Backup) fromBackup++;
                known = found;
            }
            Assert.Empty(log.Texts(LogLevel.Warning));
            Assert.Empty(Directory.GetFiles(dir, FilePreferences.FileName + ".tmp-*"));
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        }

        output.WriteLine($"{Kills} child processes started and killed in {clock.Elapsed.TotalSeconds:F1} s " +
            $"({killsBeforeReady} before the folder was open); {savesTotal} saves reported; " +
            $"{killsLeavingTemp} kills left an unfinished temp file; {newerThanReported} times the save in flight had landed; " +
            $"{fromBackup} opened from .bak; last save {known}");
        Assert.True(known > 0, "the child made saves");
    }

    /// <summary>Waits a number of milliseconds with sub-millisecond precision.</summary>
    private static void SpinFor(double milliseconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalMilliseconds < milliseconds) Thread.SpinWait(20);
    }
}
