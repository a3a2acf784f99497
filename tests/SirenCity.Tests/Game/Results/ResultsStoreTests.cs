/*
 * Checks how ResultsStore keeps the best result per level in one JSON file, and how StarRating
 * turns time left into stars. Each test works in its own temporary folder, offers results or
 * writes the file by hand, then opens a second store there to see what really reached the disk.
 * WaitForSaves must come between an offer and any look at the files. The cases cover ties, damaged
 * files, the backup, and files with an absent or newer version.
 */
using System.Text;
using SirenCity.Engine.Diagnostics;
using SirenCity.Game.Results;
using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Game.Results;

public sealed class ResultsStoreTests : IDisposable
{
    private static readonly DateTime When = new(2026, 12, 24, 20, 15, 0, DateTimeKind.Utc);
    private readonly TempFolder folder = new();
    private readonly Log log = new();

    public void Dispose() => folder.Dispose();

    private string MainPath => Path.Combine(folder.Path, ResultsStore.FileName);

    /// <summary>
    /// Each call builds a new store over the same folder, which is how the tests imitate restarting
    /// the game.
    /// </summary>
    private ResultsStore Open() => new(folder.Path, log);

    private static LevelResult Result(float time, float left = 100f) => new(time, left, 1, 500, When, StarRating.For(1, left));

    [Fact]
    public void A_best_is_kept_across_runs_and_only_a_faster_win_replaces_it()
    {
        var store = Open();
        Assert.Null(store.Best(1));
        Assert.True(store.Offer(1, Result(80f)), "the first win is the best");
        // Only a strictly shorter time wins, so a tie at 80 s leaves the first result in place.
        Assert.False(store.Offer(1, Result(80f)), "as fast is not better");
        Assert.False(store.Offer(1, Result(95f, 150f)), "slower is not better, whatever it left");
        Assert.True(store.Offer(1, Result(44.5f, 135.5f)));
        store.WaitForSaves();

        var reopened = Open();
        var best = reopened.Best(1)!;
        Assert.Equal(44.5f, best.BestTime);
        Assert.Equal(135.5f, best.TimeLeft);
        // Three stars, because 135.5 s left is above level 1's limit of 135.
        Assert.Equal((1, 500, When, 3), (best.Catches, best.CoinsPaid, best.Date, best.Stars));
        Assert.Null(reopened.Best(2));
        Assert.True(File.Exists(MainPath + ".bak"), "the previous save is kept as .bak");
        Assert.Contains("\"version\": 1", File.ReadAllText(MainPath));
    }

    /// <summary>
    /// Three kinds of damage: text that isn't JSON, valid JSON whose root is an array, and an
    /// object with version 0, which is rejected too.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json", 0)]
    [InlineData("[1, 2, 3]", 0)]
    [InlineData("{\"version\": 0, \"levels\": {}}", 0)]
    public void A_damaged_file_is_moved_aside_and_the_results_start_empty(string text, int expectedLevels)
    {
        File.WriteAllText(MainPath, text);
        var store = Open();
        Assert.Equal(expectedLevels, Enumerable.Range(1, 10).Count(l => store.Best(l) != null));
        Assert.Equal(text, File.ReadAllText(MainPath + ".corrupt-1"));
        Assert.True(store.Offer(3, Result(200f)), "play goes on and the next result is saved");
        store.WaitForSaves();
        Assert.NotNull(Open().Best(3));
    }

    [Fact]
    public void The_backup_serves_when_the_main_file_is_damaged()
    {
        var store = Open();
        store.Offer(2, Result(70f));
        // Waiting here makes 70 and 65 two separate saves, so the second pushes 70 into the
        // backup. With the main file then cut short, the store falls back to 70, one save behind.
        store.WaitForSaves();
        store.Offer(2, Result(65f));
        store.WaitForSaves();
        File.WriteAllText(MainPath, "{\"version\": 1, \"levels\": ");
        Assert.Equal(70f, Open().Best(2)!.BestTime);
    }

    [Fact]
    public void A_file_without_a_version_is_read_as_the_first_format_and_unusable_entries_are_skipped()
    {
        // Entry 1 claims 1 star, yet 137 s left rates 3 on level 1, so the expected 3 shows that
        // stars are worked out from the time left. Entry 2 has text for its time and is dropped
        // without losing entry 1.
        File.WriteAllText(MainPath, """
            { "levels": {
                "1": { "bestTime": 42.5, "timeLeft": 137, "catches": 1, "coinsPaid": 500, "date": "2026-12-24T20:15:00Z", "stars": 1 },
                "2": { "bestTime": "fast" },
                "12": { "bestTime": 3, "timeLeft": 1 } } }
            """);
        var store = Open();
        var best = store.Best(1)!;
        Assert.Equal(42.5f, best.BestTime);
        Assert.Equal(3, best.Stars);
        Assert.Equal(When, best.Date);
        Assert.Null(store.Best(2));
    }

    [Fact]
    public void A_file_of_a_newer_version_is_read_and_never_overwritten()
    {
        string newer = """{ "version": 7, "levels": { "4": { "bestTime": 300, "timeLeft": 100, "ghosts": [1, 2] } }, "future": true }""";
        File.WriteAllText(MainPath, newer, Encoding.UTF8);
        var store = Open();
        Assert.Equal(300f, store.Best(4)!.BestTime);
        // 100 s beats the stored 300 s and would normally be saved, so the unchanged text proves
        // that the newer version blocks writing.
        store.Offer(4, Result(100f));
        store.WaitForSaves();
        Assert.Equal(newer, File.ReadAllText(MainPath));
    }

    /// <summary>
    /// The pairs sit on both sides of a limit: on level 1, 135 gives 3 stars and 134 gives 2, while
    /// 68 gives 2 and 67 gives 1. Limits differ by level, and a win with 0 s left still earns one
    /// star.
    /// </summary>
    [Theory]
    [InlineData(1, 180f, 3)]
    [InlineData(1, 135f, 3)]
    [InlineData(1, 134f, 2)]
    [InlineData(1, 68f, 2)]
    [InlineData(1, 67f, 1)]
    [InlineData(9, 305f, 3)]
    [InlineData(9, 200f, 2)]
    [InlineData(10, 223f, 3)]
    [InlineData(10, 112f, 2)]
    [InlineData(10, 111f, 1)]
    [InlineData(10, 0f, 1)]
    public void Stars_follow_the_time_left_by_the_level_s_thresholds(int level, float left, int stars) =>
        Assert.Equal(stars, StarRating.For(level, left));
}
