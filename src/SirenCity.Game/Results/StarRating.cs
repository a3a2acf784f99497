using SirenCity.Game.Progress;

namespace SirenCity.Game.Results;

/// <summary>
/// One to three stars for a won level by the time left on its clock. The thresholds are per level, as
/// seconds left: a quarter of the level's time limit for two stars, a half of it for three.
/// </summary>
public static class StarRating
{
    /// <summary>Seconds left needed for two and for three stars, by level − 1.</summary>
    public static readonly (float Two, float Three)[] Thresholds = BuildThresholds();

    private static (float, float)[] BuildThresholds()
    {
        var table = new (float, float)[GameConstants.LevelCount];
        for (int i = 0; i < table.Length; i++)
        {
            float limit = GameConstants.timeLevelVise[i];
            table[i] = (MathF.Round(limit * 0.25f), MathF.Round(limit * 0.5f));
        }
        return table;
    }

    public static int For(int level, float timeLeft)
    {
        var (two, three) = Thresholds[GameConstants.LevelIndex(level)];
        return timeLeft >= three ? 3 : timeLeft >= two ? 2 : 1;
    }

}
