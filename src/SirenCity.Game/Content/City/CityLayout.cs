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

    public static float HalfRoad => RoadWidth / 2f;

    /// <summary>Centre coordinate of road line k (0 .. Lines − 1), on either axis.</summary>
    public static float LineCoord(int k) => (k - (Lines - 1) / 2f) * Spacing;

    /// <summary>Half the side of the square inside the boundary wall.</summary>
    public static float HalfExtent => LineCoord(Lines - 1) + HalfRoad + Margin;
}
