using System.Numerics;

namespace SirenCity.Game.Content.City;

/// <summary>
/// A narrow service alley through the middle of block (BlockI, BlockJ), from the road on one side of
/// the block to the road on the opposite side: along z (AlongZ) from the row-BlockJ road to the row
/// BlockJ + 1 road, or along x from the column-BlockI road to the column BlockI + 1 road. One lane,
/// for the fleeing cars and the police; civilian traffic keeps out.
/// </summary>
public readonly record struct ServiceAlley(int BlockI, int BlockJ, bool AlongZ)
{
    /// <summary>The middle of the block, on the alley's centre line.</summary>
    public Vector3 Centre => new((CityLayout.LineCoord(BlockI) + CityLayout.LineCoord(BlockI + 1)) / 2f, 0f,
        (CityLayout.LineCoord(BlockJ) + CityLayout.LineCoord(BlockJ + 1)) / 2f);

    /// <summary>The unit direction the alley runs in (+z or +x).</summary>
    public Vector3 Axis => AlongZ ? Vector3.UnitZ : Vector3.UnitX;

    /// <summary>Kerb to kerb: the alley's length between its two roads.</summary>
    public static float Length => CityLayout.Spacing - CityLayout.RoadWidth;

    /// <summary>Where the alley meets its two roads, on the roads' centre lines.</summary>
    public (Vector3 A, Vector3 B) Mouths => (Centre - Axis * (CityLayout.Spacing / 2f), Centre + Axis * (CityLayout.Spacing / 2f));

    /// <summary>How far a point is from the centre line (across) and from the middle of the block (along).</summary>
    public (float Across, float Along) Local(Vector3 p)
    {
        var d = p - Centre;
        return AlongZ ? (MathF.Abs(d.X), d.Z) : (MathF.Abs(d.Z), d.X);
    }

    public override string ToString() => $"alley ({BlockI},{BlockJ}) along {(AlongZ ? "z" : "x")}";
}
