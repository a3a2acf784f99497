/*
 * Runs Monkey from xUnit: one theory plays each seed and relies on Monkey.Run throwing when a
 * check fails, and one fact plays a seed twice and compares the outcomes. Two environment
 * variables, which Monkey also prints in its replay command, choose the seed and the length.
 */
using System.Globalization;
using Xunit;
using Xunit.Abstractions;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// Seeded random play over both scenes. CI plays a few seeds for 100,000 frames in all; set
/// SIRENCITY_MONKEY_FRAMES for longer runs per seed and SIRENCITY_MONKEY_SEED to replay one seed.
/// </summary>
public class MonkeyTests(ITestOutputHelper output)
{
    private const int DefaultFramesPerSeed = 25_000;

    /// <summary>
    /// A seed that parses replaces the whole list; unset or unreadable text falls back to the four
    /// fixed seeds.
    /// </summary>
    public static TheoryData<int> Seeds()
    {
        var only = Environment.GetEnvironmentVariable("SIRENCITY_MONKEY_SEED");
        if (int.TryParse(only, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) return new TheoryData<int> { seed };
        return new TheoryData<int> { 1, 20_231, 424_242, 9_000_001 };
    }

    /// <summary>
    /// Zero, negative or unreadable values fall back to the default, so a bad setting cannot make a
    /// run of no frames pass.
    /// </summary>
    private static int FramesPerSeed =>
        int.TryParse(Environment.GetEnvironmentVariable("SIRENCITY_MONKEY_FRAMES"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : DefaultFramesPerSeed;

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Random_play_never_crashes_corrupts_progress_or_leaves_an_invalid_screen(int seed)
    {
        var monkey = new Monkey(seed);
        monkey.Run(FramesPerSeed);
        output.WriteLine(
            $"seed {seed}: {FramesPerSeed} frames, {monkey.Clicks} button clicks, {monkey.LevelsEntered} levels entered, " +
            $"{monkey.LevelFrames} frames in levels, {monkey.Stalls} stalls, {monkey.Relaunches} relaunches, {monkey.PhysicsSteps} physics steps");
        // A run that never left the menu would have tested little.
        Assert.True(monkey.LevelsEntered > 0, "random play reaches a level");
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        var first = new Monkey(77);
        first.Run(3000);
        var second = new Monkey(77);
        second.Run(3000);
        Assert.Equal((first.Clicks, first.LevelFrames, first.Relaunches, first.PhysicsSteps),
            (second.Clicks, second.LevelFrames, second.Relaunches, second.PhysicsSteps));
        // Exact equality is meant: the same frame times added in the same order give the same sum.
        Assert.Equal(first.Game.Engine.Time.Time, second.Game.Engine.Time.Time);
    }
}
