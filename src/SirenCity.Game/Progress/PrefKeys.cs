namespace SirenCity.Game.Progress;

/// <summary>
/// Every key the game keeps in the preferences store. Integers read with 0 and strings with "" unless
/// noted; yes/no values are the strings "true" and "false" and only "true" counts as yes.
/// </summary>
public static class PrefKeys
{
    /// <summary>Integer 1..10: the level picked in the level selection.</summary>
    public const string Level = "Level";
    /// <summary>Integer 1..4: the police car driven.</summary>
    public const string SelectCar = "SelectCar";
    /// <summary>String "Rain", "Day", "Night" or "Suny".</summary>
    public const string Weather = "Weather";
    /// <summary>The four values of <see cref="Weather"/>, as the menu stores them ("Suny" as spelt in stored data).</summary>
    public const string WeatherRain = "Rain";
    public const string WeatherDay = "Day";
    public const string WeatherNight = "Night";
    public const string WeatherSuny = "Suny";
    /// <summary>Integer: the coin balance.</summary>
    public const string Coins = "Coins";
    /// <summary>String "true" once police car 2 is owned.</summary>
    public const string Buy2 = "Buy2";
    public const string Buy3 = "Buy3";
    public const string Buy4 = "Buy4";
    /// <summary>Integer 2..4: the not-owned car last shown in the showroom.</summary>
    public const string Car = "Car";
    /// <summary>String: "true" opens the menu on the level selection.</summary>
    public const string Next = "Next";
    /// <summary>Integer, read with default 1: 1 sound on, 0 all audio paused.</summary>
    public const string SOUND = "SOUND";
    public const int SoundDefault = 1;
    /// <summary>Integer: 1 once the terms need no showing.</summary>
    public const string TC_Consent = "TC_Consent";
    /// <summary>Integer: 1 once the photosensitivity notice was shown (it shows at the first start only).</summary>
    public const string PhotosensitivityNoticeShown = "PhotosensitivityNoticeShown";
    /// <summary>Integer: 1 = ads switched off.</summary>
    public const string AdsRemoved = "AdsRemoved";

    public const string True = "true";
    public const string False = "false";

    /// <summary>The level flags "level1" … "level10", by level − 1.</summary>
    public static readonly IReadOnlyList<string> LevelFlags =
        ["level1", "level2", "level3", "level4", "level5", "level6", "level7", "level8", "level9", "level10"];

    /// <summary>The unlock counters, by level − 1: finishing level N writes <see cref="UnlockValues"/>[N−1] here.</summary>
    public static readonly IReadOnlyList<string> UnlockCounters =
        ["ist", "scnd", "third", "fourth", "fifth", "six", "seven", "eight", "nine", "ten"];

    /// <summary>The value the unlock rule writes for each finished level (level 10 writes 10).</summary>
    public static readonly IReadOnlyList<int> UnlockValues = [2, 3, 4, 5, 6, 7, 8, 9, 10, 10];

    /// <summary>The ownership key of car 2..4, or null for other numbers.</summary>
    public static string? BuyKey(int car) => car switch { 2 => Buy2, 3 => Buy3, 4 => Buy4, _ => null };
}
