namespace SirenCity.Game.Content.City;

/// <summary>
/// The fixed shape of the city: a square grid of two-way roads, blocks between them and a walled
/// margin around. World units are metres; the city is centred on the origin.
/// </summary>
public static class CityLayout
{
    /// <summary>Roads in each direction (and intersections per row).</summary>
    public const int Lines = 9;
    /// <summary>Distance between neighbouring road centre lines.</summary>
    public const float Spacing = 180f;
    public const float RoadWidth = 16f;
    /// <summary>Distance of a lane's centre from the road's centre line (traffic keeps right).</summary>
    public const float LaneOffset = 4f;
    public const float SidewalkWidth = 4f;
    public const float KerbHeight = 0.15f;
    /// <summary>Green strip between the outer roads and the boundary wall.</summary>
    public const float Margin = 40f;
    public const float WallHeight = 7f;

    /// <summary>Wall to wall across a service alley.</summary>
    public const float AlleyWidth = 7f;
    /// <summary>The strip along each alley wall where bins and crates stand; the lane between is clear.</summary>
    public const float AlleyKerbStrip = 1f;

    /// <summary>
    /// The narrow service alleys cut through the middle of some blocks, from one road to the opposite
    /// one. Fixed (not drawn from the city's seed), so the levels' routes can rely on them.
    /// </summary>
    public static readonly IReadOnlyList<ServiceAlley> Alleys =
    [
        new(1, 4, true), new(1, 7, true), new(2, 0, true), new(2, 1, true), new(2, 2, false),
        new(2, 5, true), new(3, 6, true), new(3, 7, false), new(4, 7, true), new(5, 3, false),
        new(6, 1, false), new(6, 2, true), new(6, 5, true), new(6, 6, true),
    ];

    public static float HalfRoad => RoadWidth / 2f;

    /// <summary>Half the clear lane of an alley, between the strips of bins along its walls.</summary>
    public static float AlleyHalfLane => AlleyWidth / 2f - AlleyKerbStrip;

    /// <summary>The alley through a block, if it has one.</summary>
    public static ServiceAlley? AlleyOf(int blockI, int blockJ)
    {
        // By index: a foreach over the read-only list would box an enumerator on every call, and the
        // road checks that ask this run every physics step.
        for (int k = 0; k < Alleys.Count; k++)
            if (Alleys[k].BlockI == blockI && Alleys[k].BlockJ == blockJ) return Alleys[k];
        return null;
    }

    /// <summary>Centre coordinate of road line k (0 .. Lines − 1), on either axis.</summary>
    public static float LineCoord(int k) => (k - (Lines - 1) / 2f) * Spacing;

    /// <summary>Half the side of the square inside the boundary wall.</summary>
    public static float HalfExtent => LineCoord(Lines - 1) + HalfRoad + Margin;
}
