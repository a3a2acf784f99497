/*
 * Plays short runs of the built game through ExecutableFaultTests.RunGame and reads the log files
 * left in the data folder. Each test prepares that folder first, with a damaged save or with links
 * in place of the logs, and then calls Play, which fails the test at once on a non-zero exit. Runs
 * that share a data folder show how one run treats the log of the run before.
 */
using SirenCity.Tests.Desktop;
using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// The built game's log: what goes wrong while the data folder opens reaches siren-city.log and stderr;
/// the previous run's log is kept as siren-city.log.1; debug lines go to the file, and to stdout only with
/// --verbose; the log is never written through a link.
/// </summary>
[Trait(TestKinds.Category, TestKinds.RealWindow)]
public sealed class GameLogTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The extra arguments come after the fixed ones. The caller owns the data folder and may pass
    /// the same one again to see a second start.
    /// </summary>
    private (int Code, string Out, string Err) Play(XvfbDisplay display, string data, params string[] extra)
    {
        var (code, stdout, stderr, _) = ExecutableFaultTests.RunGame(folder.Sub("cwd"), new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display, ["WAYLAND_DISPLAY"] = null,
        }, ["--data-dir", data, "--frames", "5", "--screenshot", folder.File("shot.png"), "--offline", .. extra]);
        Assert.True(code == 0, $"the game played (exit {code}): {stderr}");
        return (code, stdout, stderr);
    }

    [XvfbFact]
    public void Opening_warnings_reach_the_log_and_stderr_the_last_log_is_kept_and_debug_lines_need_verbose()
    {
        using var display = XvfbDisplay.Start();
        string data = folder.Sub("data");
        // The file is well-formed JSON, but the type "inu" is not a known one, so just the Coins
        // entry is dropped, with a warning.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """
            {"format":1,"prefs":{"Coins":{"type":"inu","value":300},"Level":{"type":"int","value":2}}}
            """);

        var first = Play(display, data);
        string log = Path.Combine(data, "siren-city.log");
        // Read before the second run, which moves this file to siren-city.log.1; the lines kept
        // here are compared with it there.
        string[] firstLog = File.ReadAllLines(log);
        Assert.Contains(firstLog, l => l.StartsWith("[warn] ", StringComparison.Ordinal) && l.Contains("left out \"Coins\"", StringComparison.Ordinal));
        Assert.Contains("left out \"Coins\"", first.Err);
        Assert.Contains(firstLog, l => l.StartsWith("[debug] ", StringComparison.Ordinal) && l.Contains("starting", StringComparison.Ordinal));
        Assert.Contains("[debug] Siren City closed.", firstLog);
        Assert.DoesNotContain("[debug]", first.Out);
        Assert.DoesNotContain("[debug]", first.Err);

        var second = Play(display, data, "--verbose");
        Assert.Equal(firstLog, File.ReadAllLines(Path.Combine(data, "siren-city.log.1")));
        Assert.Contains("[debug] Siren City closed.", File.ReadAllLines(log));
        Assert.Contains("starting", second.Out);
        Assert.Contains("[debug] Screenshot saved to", second.Out);
    }

    [XvfbFact]
    public void A_log_planted_as_a_link_is_moved_aside_and_what_it_points_at_is_never_written()
    {
        using var display = XvfbDisplay.Start();
        string data = folder.Sub("data");
        string outside = folder.File("outside.txt");
        File.WriteAllText(outside, "someone else's file\n");
        File.CreateSymbolicLink(Path.Combine(data, "siren-city.log"), outside);
        // The kept log is a link as well, so moving the old log aside must not write through
        // either name.
        File.CreateSymbolicLink(Path.Combine(data, "siren-city.log.1"), outside);

        Play(display, data);

        Assert.Equal("someone else's file\n", File.ReadAllText(outside));
        var log = new FileInfo(Path.Combine(data, "siren-city.log"));
        // LinkTarget is null for a regular file, which shows that the link was replaced and not
        // followed.
        Assert.Null(log.LinkTarget);
        Assert.Contains("[debug] Siren City closed.", File.ReadAllLines(log.FullName));
    }
}
