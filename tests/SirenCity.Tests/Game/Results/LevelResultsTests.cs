/*
 * Drives whole games through clicks and an autopilot, then checks what the win left on screen and
 * on disk. NewRun builds a game whose RunArchive writes into a temporary folder, and WinLevel1
 * plays level 1 until the completion dialogue shows. The tests then read the run's summary from
 * archive.Last and compare it with widgets, the saved results and replay files. Saves have to be
 * waited for before the folder is read. The folder is shared by a test and the games it opens, and
 * Dispose removes it from use at the end.
 */
using SirenCity.Engine.Ui;
using SirenCity.Game.Replay;
using SirenCity.Game.Results;
using SirenCity.Testing;
using SirenCity.Tests.Engine.Storage;
using SirenCity.Tests.Reliability;
using Xunit;

namespace SirenCity.Tests.Game.Results;

/// <summary>
/// A level won from the menu by clicks with the autopilot driving: the completion screen shows the run
/// (time, coins, stars, new best), the level card its stars and best time, results.json and the best
/// run's replay are in the data folder, and that replay re-runs to its hash in another process.
/// </summary>
public sealed class LevelResultsTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The archive is registered during configuration, writable and on the test's own folder, so a
    /// best time from another test can't affect NewBest here.
    /// </summary>
    private GameRun NewRun() => new(1f / 60f, GameRun.PrefsWithLevelsOpen(1),
        configure: e => e.Services.Set(RunArchive.InFolder(folder.Path, e.Log, readOnly: false)));

    private static string Text(GameRun run, string name) => run.Engine.Find(name)!.GetComponent<TextWidget>()!.Text;

    /// <summary>
    /// With fromMenu false the level selection must already be open, since the method clicks
    /// LevelButton1 itself; with true, StartLevel does the way in. Both paths end at the objective
    /// dialogue, which has to be dismissed before the autopilot is engaged.
    /// </summary>
    private static void WinLevel1(GameRun run, bool fromMenu = true)
    {
        if (fromMenu) run.StartLevel(1, 2, 1);
        else
        {
            run.Click("LevelButton1");
            Assert.True(run.Host.RunUntil(() => run.InLevel, 2));
            run.Host.Frames(1);
        }
        run.Click("ObjectiveStartButton");
        run.EngageAutopilot();
        Assert.True(run.Host.RunUntil(() => run.Shown("LevelCompleteDialogue"), 200), "level 1 is won");
        run.Host.Frames(2);
    }

    [Fact]
    public void A_won_level_shows_its_run_on_the_completion_screen_and_its_stars_and_best_time_on_the_level_card()
    {
        var run = NewRun();
        run.Click("PlayButton").Click(GameRun.WeatherButton(2)).Click("ContinueButton");
        Assert.False(run.Shown("CardBestTime"), "no level has a best time before it is won");
        Assert.False(run.Shown("CardStars"));

        WinLevel1(run, fromMenu: false);
        var archive = run.Engine.Services.Get<RunArchive>();
        var summary = archive.Last!;
        Assert.True(summary.NewBest);
        Assert.Equal(RunOutcome.Won, summary.Run.Outcome);
        Assert.InRange(summary.Run.RunTime, 1f, 180f);
        Assert.Equal(500, summary.Run.CoinsPaid);
        Assert.Equal(1, summary.Run.Catches);
        Assert.True(run.Shown("RunNewBest"), "the completion screen marks the new best");
        // An earned star is recognised by its pure white tint, so the count of white children must
        // equal the star rating.
        Assert.Equal(summary.Stars, run.Engine.Find("RunStars")!.Children.Count(s => s.GetComponent<ImageWidget>()!.Color == SirenCity.Engine.Rendering.Rgba.White));
        Assert.Contains($"TIME {RunTimeText.Of(summary.Run.RunTime)}", Text(run, "RunLine"));
        Assert.Contains("COINS +500", Text(run, "RunLine"));

        run.Click("CompleteNextButton");
        Assert.True(run.Shown("LevelSelection"));
        var card = run.Engine.Find("LevelButton1")!;
        Assert.Equal("BEST " + RunTimeText.Of(summary.Run.RunTime), card.FindChild("CardBestTime")!.GetComponent<TextWidget>()!.Text);
        Assert.True(card.FindChild("CardStars")!.ActiveSelf);
        Assert.False(run.Engine.Find("LevelButton2")!.FindChild("CardBestTime")!.ActiveSelf, "level 2 is not won");

        // The reopened store reads from disk, so pending saves must finish first; otherwise it
        // could miss the new result.
        archive.WaitForSaves();
        var reopened = new ResultsStore(folder.Path, new SirenCity.Engine.Diagnostics.Log());
        Assert.Equal(summary.Run.RunTime, reopened.Best(1)!.BestTime, 3);
        string replay = archive.Replays!.BestPath(1);
        Assert.True(File.Exists(replay), "the best run is kept in replays/");

        var (code, stdout, stderr, _) = ExecutableFaultTests.RunGame(folder.Path, new Dictionary<string, string?> { ["DISPLAY"] = null }, "--check-replay", replay);
        Assert.True(code == 0, $"the saved replay re-runs in another process: exit {code}; {stdout} {stderr}");
        // The hash is printed as 16 lower-case hex digits with leading zeros: 0x2a would read
        // 000000000000002a.
        Assert.Contains($"end state {summary.Run.EndHash:x16}", stdout);
    }

    [Fact]
    public void A_win_no_faster_than_the_best_is_no_new_best_and_rotates_nothing()
    {
        var run = NewRun();
        WinLevel1(run);
        var archive = run.Engine.Services.Get<RunArchive>();
        // Taken before the restart, because archive.Last refers to the second run once that is
        // won.
        float best = archive.Last!.Run.RunTime;
        run.Click("CompleteRestartButton");
        Assert.True(run.Host.RunUntil(() => run.Shown("ObjectiveDialogue"), 3));
        run.Click("ObjectiveStartButton");
        run.EngageAutopilot();
        Assert.True(run.Host.RunUntil(() => run.Shown("LevelCompleteDialogue"), 200));
        run.Host.Frames(2);
        Assert.False(archive.Last!.NewBest, $"the same drive again ({archive.Last.Run.RunTime} s against {best} s) is no new best");
        Assert.False(run.Shown("RunNewBest"));
        archive.WaitForSaves();
        // Had the second win counted as a best, the first replay would have moved to this older
        // slot. Waiting for the saves first keeps a late write from hiding that.
        Assert.False(File.Exists(archive.Replays!.OlderPath(1, 1)));
    }
}
