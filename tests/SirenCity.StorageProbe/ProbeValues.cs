using SirenCity.Engine.Storage;

namespace SirenCity.StorageProbe;

/// <summary>
/// A full set of progress values derived from one save number, so a reader can tell a whole save from a
/// mix of two: every key must agree with "Counter". The string sizes change from save to save, so files
/// of different lengths replace each other.
/// </summary>
public static class ProbeValues
{
    private static readonly string[] Weathers = ["Rain", "Day", "Night", "Suny"];

    public static void Write(IPreferences prefs, int n)
    {
        prefs.SetInt("Counter", n);
        prefs.SetInt("Coins", Coins(n));
        prefs.SetString("Weather", Weathers[n % Weathers.Length]);
        prefs.SetString("Note", Note(n));
        for (int level = 1; level <= 10; level++) prefs.SetString("level" + level, Flag(n, level));
        prefs.SetString("Check", "save " + n);
    }

    /// <summary>The save number the values belong to (0 for a fresh folder), or an explanation of why they do not agree.</summary>
    public static int Read(IPreferences prefs, out string? problem)
    {
        problem = null;
        int n = prefs.GetInt("Counter", -1);
        if (n == -1)
        {
            // A fresh folder: nothing at all may be there.
            if (prefs.GetString("Check") != "") problem = "values without a counter";
            return 0;
        }
        if (prefs.GetInt("Coins") != Coins(n)) problem = "Coins";
        else if (prefs.GetString("Weather") != Weathers[n % Weathers.Length]) problem = "Weather";
        else if (prefs.GetString("Note") != Note(n)) problem = "Note";
        else if (prefs.GetString("Check") != "save " + n) problem = "Check";
        for (int level = 1; level <= 10 && problem is null; level++)
            if (prefs.GetString("level" + level) != Flag(n, level)) problem = "level" + level;
        if (problem is not null) problem = $"save {n}: {problem} belongs to another save";
        return n;
    }

    private static int Coins(int n) => n * 37 % 100_000 - 50;

    private static string Note(int n) => new string('x', n * 7 % 300) + n;

    private static string Flag(int n, int level) => (n + level) % 3 == 0 ? "true" : "false";
}
