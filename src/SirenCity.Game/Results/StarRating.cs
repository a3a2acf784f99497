using SirenCity.Game.Progress;

namespace SirenCity.Game.Results;

/// <summary>
/// One to three stars for a won level by the time left on its clock, against per-level thresholds taken
/// from the difficulty table (docs/difficulty.md): three stars for finishing as fast as the human-like
/// test driver does (its time left), two for at least half of that, one for any other win.
/// </summary>
public static class StarRating
{
    /// <summary>The human-like driver's time to win each level (s), by level − 1, as measured in docs/difficulty.md.</summary>
    public static readonly float[] ReferenceWinSeconds = [45, 21, 83, 62, 161, 95, 278, 418, 195, 377];

    /// <summary>Seconds left needed for two and for three stars, by level − 1.</summary>
    public static readonly (float Two, float Three)[] Thresholds = BuildThresholds();

    private static (float, float)[] BuildThresholds()
    {
        var table = new (float, float)[GameConstants.LevelCount];
        for (int i = 0; i < table.Length; i++)
        {
            float left = GameConstants.timeLevelVise[i] - ReferenceWinSeconds[i];
            table[i] = (MathF.Ceiling(left / 2f), left);
        }
        return table;
    }

    public static int For(int level, float timeLeft)
    {
        var (two, three) = Thresholds[GameConstants.LevelIndex(level)];
        return timeLeft >= three ? 3 : timeLeft >= two ? 2 : 1;
    }
}
