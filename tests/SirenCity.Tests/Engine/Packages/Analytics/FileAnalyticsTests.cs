/*
 * Checks the analytics log kept in a file: one JSON object a line, a size limit, an off switch and
 * quiet failure. Each test writes through a FileAnalytics in its own temporary directory and reads
 * the result back from disk, parsing the lines instead of comparing text. A fixed clock makes the
 * written time predictable.
 */
using System.Text.Json;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Packages.Analytics;
using Xunit;

namespace SirenCity.Tests.Engine.Packages.Analytics;

public sealed class FileAnalyticsTests : IDisposable
{
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a fresh directory name and tests
    /// can't read each other's lines.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "siren-analytics-" + Guid.NewGuid().ToString("N"));
    private static readonly FixedClock Clock = new(new DateTimeOffset(2030, 5, 6, 7, 8, 9, TimeSpan.Zero));

    public void Dispose()
    {
        // A test that writes nothing may leave no directory, and deleting a missing one would
        // throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    private string[] Lines() => File.ReadAllLines(Path.Combine(dir, FileAnalytics.FileName));

    [Fact]
    public void Events_are_appended_as_one_JSON_line_each_with_time_name_and_parameters()
    {
        var analytics = new FileAnalytics(dir, clock: Clock);
        Assert.Equal(AnalyticsResult.Ok, analytics.CustomEvent("User left the game"));
        // Keys must come back exactly as given, trailing blank included. The quote and the line
        // break need escaping, or the event would spill over onto a second line and break the
        // count below.
        Assert.Equal(AnalyticsResult.Ok, analytics.CustomEvent("AdManager: Vanta",
            new Dictionary<string, object> { ["Rewareded Event "] = "Completed", ["Level"] = 3, ["Quote \"\n"] = true }));

        var lines = Lines();
        Assert.Equal(2, lines.Length);
        using var plain = JsonDocument.Parse(lines[0]);
        Assert.Equal("User left the game", plain.RootElement.GetProperty("name").GetString());
        Assert.Equal("2030-05-06T07:08:09Z", plain.RootElement.GetProperty("time").GetString());
        // An event without parameters leaves the property out altogether, not empty or null.
        Assert.False(plain.RootElement.TryGetProperty("params", out _));

        using var reward = JsonDocument.Parse(lines[1]);
        var p = reward.RootElement.GetProperty("params");
        Assert.Equal("Completed", p.GetProperty("Rewareded Event ").GetString());
        Assert.Equal(3, p.GetProperty("Level").GetInt32());
        Assert.True(p.GetProperty("Quote \"\n").GetBoolean());
    }

    [Fact]
    public void Turned_off_it_writes_nothing()
    {
        var analytics = new FileAnalytics(dir, enabled: false);
        Assert.Equal(AnalyticsResult.Disabled, analytics.CustomEvent("Menu Opened"));
        Assert.False(File.Exists(Path.Combine(dir, FileAnalytics.FileName)));
    }

    [Fact]
    public void A_full_file_is_moved_aside_so_the_log_stays_bounded()
    {
        var analytics = new FileAnalytics(dir, clock: Clock) { MaxBytes = 200 };
        // Ten events come to more than 200 bytes, so the file has to be moved aside at least once
        // on the way.
        for (int i = 0; i < 10; i++) analytics.CustomEvent("Event " + i);
        // The bound is looser than MaxBytes, leaving room for a last line that runs over the
        // limit.
        Assert.True(new FileInfo(Path.Combine(dir, FileAnalytics.FileName)).Length < 300);
        Assert.True(File.Exists(Path.Combine(dir, FileAnalytics.OldFileName)));
        // The newest event must be in the current file, not in the one moved aside.
        Assert.Contains("Event 9", Lines()[^1]);
    }

    [Fact]
    public void An_unwritable_data_dir_fails_quietly_with_one_warning()
    {
        Directory.CreateDirectory(dir);
        // A plain file where the data directory should be makes writing fail on any platform, with
        // no need to change permissions.
        string notADir = Path.Combine(dir, "file");
        File.WriteAllText(notADir, "");
        var log = new Log();
        var analytics = new FileAnalytics(notADir, log: log);

        Assert.Equal(AnalyticsResult.Failed, analytics.CustomEvent("One"));
        Assert.Equal(AnalyticsResult.Failed, analytics.CustomEvent("Two"));
        // Both calls report the failure to the caller, but only one warning is logged, so a bad
        // directory doesn't fill the log.
        Assert.Single(log.Texts(LogLevel.Warning));
    }
}
