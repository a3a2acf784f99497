using System.Globalization;

namespace SirenCity.Game.Mission;

/// <summary>
/// The countdown's "MM : SS " texts, made once for the first twenty minutes so a ticking clock makes
/// no garbage; other values are formatted as they come.
/// </summary>
public static class ClockText
{
    private const int CachedMinutes = 20;
    private static readonly string[] Cache = Build();

    private static string[] Build()
    {
        var texts = new string[CachedMinutes * 60];
        for (int i = 0; i < texts.Length; i++) texts[i] = Format(i / 60, i % 60);
        return texts;
    }

    public static string Of(int minutes, int seconds) =>
        minutes is >= 0 and < CachedMinutes && seconds is >= 0 and < 60 ? Cache[minutes * 60 + seconds] : Format(minutes, seconds);

    private static string Format(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00} ", minutes, seconds);
}
