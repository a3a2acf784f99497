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
        string probe = Path.Combine(AppContext.BaseDirectory, "SirenCity.StorageProbe.dll");
        Assert.True(File.Exists(probe), "the probe is built beside the tests");
        var clock = Stopwatch.StartNew();
        int known = 0, killsBeforeReady = 0, killsLeavingTemp = 0, fromBackup = 0, newerThanReported = 0;
        long savesTotal = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            using var child = Start(probe, dir);
            var lines = new ChildLines(child);
            // Mostly kill once the loop runs; now and then during start-up and loading.
            bool early = random.Next(8) == 0;
            if (early) SpinFor(random.NextDouble() * 120);
            else
            {
                int ready = lines.WaitForReady(TimeSpan.FromSeconds(20));
                Assert.True(ready == known, $"kill {kill}: the child found save {ready}, the last check saw {known}");
                SpinFor(random.NextDouble() * 25);
            }
            child.Kill();
            child.WaitForExit();
            lines.Drain();
            if (!early || lines.Ready >= 0) Assert.True(child.ExitCode != 0 && lines.Errors == "", $"kill {kill}: the child failed on its own: {lines.Errors}");
            else killsBeforeReady++;

            int reported = lines.LastSaved ?? known;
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

    private static Process Start(string probe, string dir)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(dir);
        return Process.Start(start) ?? throw new InvalidOperationException("the probe did not start");
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>Waits a number of milliseconds with sub-millisecond precision.</summary>
    private static void SpinFor(double milliseconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalMilliseconds < milliseconds) Thread.SpinWait(20);
    }

    /// <summary>Reads the child's "ready N" and "saved N" lines as they come.</summary>
    private sealed class ChildLines
    {
        private readonly Process child;
        private readonly Task reader;
        private readonly Task<string> errors;
        private readonly ManualResetEventSlim readySignal = new();
        private int ready = -1;
        private int lastSaved = -1;

        public ChildLines(Process child)
        {
            this.child = child;
            reader = Task.Run(Read);
            errors = child.StandardError.ReadToEndAsync();
        }

        public int Ready => Volatile.Read(ref ready);
        public int? LastSaved => lastSaved < 0 ? null : lastSaved;
        public string Errors { get; private set; } = "";

        public int WaitForReady(TimeSpan timeout)
        {
            if (!readySignal.Wait(timeout)) throw new TimeoutException("the probe never became ready: " + (child.HasExited ? errors.Result : "still starting"));
            return Ready;
        }

        /// <summary>After the child is gone: read what is left in the pipe.</summary>
        public void Drain()
        {
            reader.Wait();
            Errors = errors.Result.Trim();
        }

        private void Read()
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("ready ", StringComparison.Ordinal))
                {
                    Volatile.Write(ref ready, int.Parse(line.AsSpan(6)));
                    readySignal.Set();
                }
                else if (line.StartsWith("saved ", StringComparison.Ordinal)) lastSaved = int.Parse(line.AsSpan(6));
            }
        }
    }
}
