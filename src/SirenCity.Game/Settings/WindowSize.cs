using System.Globalization;

namespace SirenCity.Game.Settings;

/// <summary>A window size the settings offer, stored as "1280x720".</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public static readonly WindowSize[] Choices = [new(1280, 720), new(1600, 900), new(1920, 1080)];

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");

    /// <summary>One of <see cref="Choices"/> by its text, or null.</summary>
    public static WindowSize? Parse(string text)
    {
        foreach (var size in Choices)
            if (string.Equals(size.ToString(), text, StringComparison.OrdinalIgnoreCase)) return size;
        return null;
    }
}
