using System.Globalization;

namespace SirenCity.Engine.Packages.App;

/// <summary>The operating system's region; the invariant region ("IV") and anything not two letters count as unknown.</summary>
public sealed class SystemUserRegion : IUserRegion
{
    public string CountryCode
    {
        get
        {
            try { return Normalise(RegionInfo.CurrentRegion.TwoLetterISORegionName); }
            catch (ArgumentException) { return ""; }
        }
    }

    public static string Normalise(string? code) =>
        code is { Length: 2 } && char.IsAsciiLetterUpper(code[0]) && char.IsAsciiLetterUpper(code[1]) && code != "IV" ? code : "";
}
