using System.Globalization;

namespace SirenCity.Game.Results;

/// <summary>A run time as minutes, seconds and tenths: "1:23.4".</summary>
public static class RunTimeText
{
    public static string Of(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) seconds = 0;
        int tenths = (int)MathF.Round(seconds * 10f);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2}", tenths / 600, tenths / 10 % 60, tenths % 10);
    }
}
