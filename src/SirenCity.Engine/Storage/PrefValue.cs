namespace SirenCity.Engine.Storage;

/// <summary>One stored preference: either an integer or a string.</summary>
public readonly record struct PrefValue(bool IsString, int Int, string? Str)
{
    public static PrefValue Of(int value) => new(false, value, null);
    public static PrefValue Of(string value) => new(true, 0, value);
}
