using System.Diagnostics;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Packages.Analytics;
using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// analytics.jsonl is only ever a regular file of the data folder: a link planted under its name is not
/// written through (one warning, events dropped), and a pipe under its name neither blocks the game nor
/// takes the lines.
/// </summary>
public sealed class AnalyticsFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [UnixFact("a link made without the rights Windows asks for")]
    public void A_link_named_analytics_jsonl_is_not_written_through()
    {
        string outside = folder.File("outside.txt");
        File.WriteAllText(outside, "someone else's file\n");
        string data = folder.Sub("data");
        File.CreateSymbolicLink(Path.Combine(data, FileAnalytics.FileName), outside);
        var log = new Log();
        var analytics = new FileAnalytics(data, log: log);

        Assert.Equal(AnalyticsResult.Failed, analytics.CustomEvent("game_start"));
        Assert.Equal(AnalyticsResult.Failed, analytics.CustomEvent("game_quit"));
        Assert.Equal("someone else's file\n", File.ReadAllText(outside));
        Assert.Contains("is a link", Assert.Single(log.Texts(LogLevel.Warning)));
    }

    [UnixFact("named pipes")]
    public async Task A_pipe_named_analytics_jsonl_neither_blocks_nor_takes_the_lines()
    {
        string data = folder.Sub("data");
        string path = Path.Combine(data, FileAnalytics.FileName);
        using (var mkfifo = Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
        var analytics = new FileAnalytics(data, log: new Log());

        var writing = Task.Run(() => analytics.CustomEvent("game_start"));
        Assert.True(await Task.WhenAny(writing, Task.Delay(TimeSpan.FromSeconds(10))) == writing, "writing waited on a pipe");
        Assert.Equal(AnalyticsResult.Ok, await writing);
        Assert.Contains("game_start", File.ReadAllText(path));
    }
}
