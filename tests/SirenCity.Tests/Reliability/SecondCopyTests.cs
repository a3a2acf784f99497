using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Storage;
using SirenCity.StorageProbe;
using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>A second copy of the game on the same data folder, as a real second process.</summary>
public class SecondCopyTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_second_process_reads_whole_saves_while_the_first_writes_and_never_writes_itself()
    {
        string dir = folder.Sub("data");
        using var first = ProbeProcess.Start(dir);
        first.WaitForReady(TimeSpan.FromSeconds(20));

        // Fifty looks, and on until one has seen a save of the first copy (a busy machine may hold it back a while).
        int lastSeen = 0;
        var looking = System.Diagnostics.Stopwatch.StartNew();
        for (int look = 0; look < 50 || (lastSeen == 0 && looking.Elapsed.TotalSeconds < 60); look++)
        {
            var log = new Log(256);
            using var second = PreferencesFactory.Open(dir, log);
            Assert.Equal(StorageMode.ReadOnly, second.Mode);
            Assert.Contains("Another copy of Siren City is already running", second.StorageWarning);
            int found = ProbeValues.Read(second.Prefs, out string? problem);
            Assert.True(problem is null, $"look {look}: {problem}");
            Assert.True(found >= lastSeen, "saves only move forward");
            lastSeen = found;
            second.Prefs.SetInt("Counter", -1);
            second.Prefs.Flush();
            Thread.Sleep(2);
        }

        first.Kill();
        Assert.Equal("", first.Errors); // the first copy never met a mixed save or a failed write
        Assert.True(lastSeen > 0, $"no save of the first copy seen in {looking.Elapsed.TotalSeconds:0} s");
        using var afterwards = PreferencesFactory.Open(dir, new Log(256));
        Assert.Equal(StorageMode.Saved, afterwards.Mode);
        int final = ProbeValues.Read(afterwards.Prefs, out string? mixed);
        Assert.Null(mixed);
        Assert.True(final >= lastSeen, "the read-only copy's writes never reached the disk");
    }
}
