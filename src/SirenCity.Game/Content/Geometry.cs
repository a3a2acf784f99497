using System.Numerics;
using SirenCity.Engine.Rendering;

namespace SirenCity.Game.Content;

/// <summary>Small mesh-building helpers shared by the city and the cars.</summary>
public static class Geometry
{
    /// <summary>
    /// A vertical quad facing <paramref name="normal"/> (horizontal), centred at <paramref name="center"/>:
    /// <paramref name="width"/> along the facade, <paramref name="height"/> up.
    /// </summary>
    public static MeshBuilder FacadeQuad(this MeshBuilder mb, Vector3 center, Vector3 normal, float width, float height, Rgba color)
    {
        var n = Vector3.Normalize(normal);
        var t = Vector3.Cross(n, Vector3.UnitY);
        var m = new Matrix4x4(
            t.X, t.Y, t.Z, 0,
            n.X, n.Y, n.Z, 0,
            0, 1, 0, 0,
            center.X, center.Y, center.Z, 1);
        return mb.QuadUp(Vector3.Zero, new Vector2(width, height), color, m);
    }

    /// <summary>A box turned about the vertical axis by <paramref name="yawDegrees"/> around its centre.</summary>
    public static MeshBuilder YawedBox(this MeshBuilder mb, Vector3 center, Vector3 size, float yawDegrees, Rgba color) =>
        mb.Box(Vector3.Zero, size, color, Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(center));

    /// <summary>A cylinder lying along the x axis (wheels).</summary>
    public static MeshBuilder CylinderX(this MeshBuilder mb, Vector3 center, float radius, float length, int segments, Rgba color) =>
        mb.Cylinder(Vector3.Zero, radius, length, segments, color, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(center));

    /// <summary>A colour darkened or lightened by up to <paramref name="amount"/> at random.</summary>
    public static Rgba Vary(this Rgba c, Random rng, float amount) => c.Scale(1f + ((float)rng.NextDouble() * 2f - 1f) * amount);

    public static T Pick<T>(this Random rng, IReadOnlyList<T> items) => items[rng.Next(items.Count)];

    public static float Range(this Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
