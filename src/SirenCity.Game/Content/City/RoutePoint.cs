using System.Numerics;

namespace SirenCity.Game.Content.City;

/// <summary>
/// A point a route passes, on a grid twice as fine as the roads': even steps are the roads'
/// lines, odd steps the middles of the blocks. (2i, 2j) is intersection (i, j); a point with one odd
/// step is the middle of a road between two intersections, where a service alley can open. Two
/// points of one route run along a road when the step they share is even, along an alley when odd.
/// </summary>
public readonly record struct RoutePoint(int X2, int Z2)
{
    /// <summary>The point halfway between intersections, or an intersection: x and z in grid steps (multiples of ½).</summary>
    public static RoutePoint At(float i, float j)
    {
        int x2 = (int)MathF.Round(i * 2f), z2 = (int)MathF.Round(j * 2f);
        if (MathF.Abs(x2 - i * 2f) > 1e-3f || MathF.Abs(z2 - j * 2f) > 1e-3f) throw new ArgumentException($"({i},{j}) is not on the half grid.");
        return new(x2, z2);
    }

    public static implicit operator RoutePoint(GridNode n) => new(2 * n.I, 2 * n.J);

    public bool IsInside => X2 >= 0 && Z2 >= 0 && X2 <= 2 * (CityLayout.Lines - 1) && Z2 <= 2 * (CityLayout.Lines - 1);

    public Vector3 Position => new(Coord(X2), 0f, Coord(Z2));

    private static float Coord(int h) => (h / 2f - (CityLayout.Lines - 1) / 2f) * CityLayout.Spacing;

    /// <summary>
    /// The alley the step from here to a neighbouring point runs in, or null when the step is on a
    /// road. Throws when it would cross a block that has no alley.
    /// </summary>
    public static ServiceAlley? AlleyBetween(RoutePoint a, RoutePoint b)
    {
        bool alongZ = a.X2 == b.X2;
        int across = alongZ ? a.X2 : a.Z2;
        if (across % 2 == 0) return null;
        int lower = alongZ ? Math.Min(a.Z2, b.Z2) : Math.Min(a.X2, b.X2);
        int bi = alongZ ? across / 2 : lower / 2, bj = alongZ ? lower / 2 : across / 2;
        var alley = CityLayout.AlleyOf(bi, bj);
        if (alley is not { } found || found.AlongZ != alongZ) throw new ArgumentException($"No alley between {a} and {b}: block ({bi},{bj}) has none that way.");
        return found;
    }

    public override string ToString() => $"({X2 / 2f},{Z2 / 2f})";
}
