using SirenCity.Engine.Rendering;

namespace SirenCity.Engine.Packages.Ads;

/// <summary>One of the game's own promotions that the local ad packages show in place of third-party ads.</summary>
public sealed record HousePromo(string Headline, string Line, Rgba Background, Rgba Accent)
{
    /// <summary>The promotions, shown in turn.</summary>
    public static readonly IReadOnlyList<HousePromo> All =
    [
        new("TEN LEVELS OF PURSUIT", "From the harbour to downtown: catch every getaway car before the clock runs out.",
            Rgba.FromHex(0x0E1A3A), Rgba.FromHex(0x3D7BFF)),
        new("FOUR POLICE CRUISERS", "Earn coins with every catch and unlock faster, tougher cars in the showroom.",
            Rgba.FromHex(0x2A0E12), Rgba.FromHex(0xFF3B3B)),
        new("RAIN, DAY, NIGHT OR SUN", "Pick the weather of your shift. The city looks different every time.",
            Rgba.FromHex(0x0F2A22), Rgba.FromHex(0x38D39F)),
        new("LIGHTS AND SIRENS", "Flip on the light bar and clear the road. Ram them hard, ram them often.",
            Rgba.FromHex(0x1C1330), Rgba.FromHex(0xB06CFF)),
    ];

    public static HousePromo At(int index) => All[((index % All.Count) + All.Count) % All.Count];
}
