/*
 * Collects triangle geometry in shared lists and turns it into a Mesh. Each shape method appends
 * its vertices and indices after what is already there and returns the builder, so calls chain and
 * one mesh can hold many parts. A shape notes the vertex count before it adds anything and offsets
 * its indices by that number. Build copies the lists out at the end and clears nothing, so shapes
 * added later join the earlier ones in the next build.
 */
using System.Numerics;

namespace SirenCity.Engine.Rendering;

/// <summary>Builds meshes from boxes, cylinders and quads, optionally coloured per part, then bakes them.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals and colours run in parallel: entry i of each describes vertex i, so they
    /// must grow together. Mesh throws if their lengths differ.
    /// </summary>
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Rgba> colors = new();
    /// <summary>
    /// Three entries per triangle, counted from the start of the whole builder and not from the
    /// shape that added them.
    /// </summary>
    private readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    /// <summary>A unit-agnostic axis-aligned box centred at <paramref name="center"/>, optionally transformed.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Rgba color, Matrix4x4? transform = null)
    {
        // Half the size per axis: a size of (2, 4, 6) gives h = (1, 2, 3), so the +X face lies 1
        // from the centre with u = (0, 0, -3) and v = (0, 2, 0). Their cross product is (6, 0, 0),
        // along +X; the signs in each call keep this so, and flipping one would turn that face
        // inside out.
        var h = size / 2f;
        var m = transform ?? Matrix4x4.Identity;
        // +X, -X, +Y, -Y, +Z, -Z faces.
        Face(center, new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), color, m);
        Face(center, new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), color, m);
        Face(center, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), color, m);
        Face(center, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), color, m);
        Face(center, new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), color, m);
        Face(center, new Vector3(0, 0, -h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), color, m);
        return this;
    }

    /// <summary>
    /// A box standing on the ground or on another box: the same as <see cref="Box"/> without the
    /// underside, which no camera ever sees.
    /// </summary>
    public MeshBuilder StandingBox(Vector3 center, Vector3 size, Rgba color)
    {
        // Five faces make 20 vertices and 30 indices, against 24 and 36 for the full box.
        var h = size / 2f;
        var m = Matrix4x4.Identity;
        Face(center, new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), color, m);
        Face(center, new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), color, m);
        Face(center, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), color, m);
        Face(center, new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), color, m);
        Face(center, new Vector3(0, 0, -h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), color, m);
        return this;
    }

    /// <summary>A quad: centre + normal offset, spanned by u and v half-extents (counter-clockwise from outside).</summary>
    private void Face(Vector3 c, Vector3 n, Vector3 u, Vector3 v, Rgba color, Matrix4x4 m)
    {
        var centre = c + n;
        // TransformNormal leaves out the translation, and normalizing again undoes any change of
        // length from scaling.
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.Normalize(n), m));
        // Must be read before the four Adds, as it is the index of the first corner. The corners
        // belong to this face alone, which keeps box edges sharp.
        int b = positions.Count;
        Add(Vector3.Transform(centre - u - v, m), normal, color);
        Add(Vector3.Transform(centre + u - v, m), normal, color);
        Add(Vector3.Transform(centre + u + v, m), normal, color);
        Add(Vector3.Transform(centre - u + v, m), normal, color);
        // u x v points along n for every face above, so (0,1,2) is counter-clockwise from outside.
        indices.Add(b); indices.Add(b + 1); indices.Add(b + 2);
        indices.Add(b); indices.Add(b + 2); indices.Add(b + 3);
    }

    /// <summary>A flat quad facing +Y (ground pieces, road markings), centred at <paramref name="center"/>.</summary>
    public MeshBuilder QuadUp(Vector3 center, Vector2 size, Rgba color, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m));
        // The Y of the 2D size is the extent along world Z before the transform.
        float hx = size.X / 2f, hz = size.Y / 2f;
        int b = positions.Count;
        // Corners go from -X-Z to -X+Z to +X+Z, which is counter-clockwise seen from above.
        Add(Vector3.Transform(center + new Vector3(-hx, 0, -hz), m), normal, color);
        Add(Vector3.Transform(center + new Vector3(-hx, 0, hz), m), normal, color);
        Add(Vector3.Transform(center + new Vector3(hx, 0, hz), m), normal, color);
        Add(Vector3.Transform(center + new Vector3(hx, 0, -hz), m), normal, color);
        indices.Add(b); indices.Add(b + 1); indices.Add(b + 2);
        indices.Add(b); indices.Add(b + 2); indices.Add(b + 3);
        return this;
    }

    /// <summary>A cylinder along the given local axis (Y by default) with caps.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, int segments, Rgba color, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        float h = height / 2f;
        for (int i = 0; i < segments; i++)
        {
            // With 4 segments, i = 1 spans a quarter turn from π/2 to π. Zero segments add
            // nothing.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            int b = positions.Count;
            // Side normals point straight out from the axis, and neighbouring segments use the
            // same one at their shared edge, so the side shades as round.
            var n0 = Vector3.Normalize(Vector3.TransformNormal(d0, m));
            var n1 = Vector3.Normalize(Vector3.TransformNormal(d1, m));
            Add(Vector3.Transform(center + d0 * radius + new Vector3(0, -h, 0), m), n0, color);
            Add(Vector3.Transform(center + d1 * radius + new Vector3(0, -h, 0), m), n1, color);
            Add(Vector3.Transform(center + d1 * radius + new Vector3(0, h, 0), m), n1, color);
            Add(Vector3.Transform(center + d0 * radius + new Vector3(0, h, 0), m), n0, color);
            // The angle grows from +X towards +Z, clockwise seen from above, so the second and
            // third corners are swapped to face outwards.
            indices.Add(b); indices.Add(b + 2); indices.Add(b + 1);
            indices.Add(b); indices.Add(b + 3); indices.Add(b + 2);
            // Caps.
            var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m));
            // Caps need vertices of their own because their normals run along the axis. Each
            // segment adds one wedge per cap, 10 vertices in total with the side.
            int t = positions.Count;
            Add(Vector3.Transform(center + new Vector3(0, h, 0), m), up, color);
            Add(Vector3.Transform(center + d0 * radius + new Vector3(0, h, 0), m), up, color);
            Add(Vector3.Transform(center + d1 * radius + new Vector3(0, h, 0), m), up, color);
            indices.Add(t); indices.Add(t + 2); indices.Add(t + 1);
            int u = positions.Count;
            Add(Vector3.Transform(center + new Vector3(0, -h, 0), m), -up, color);
            Add(Vector3.Transform(center + d0 * radius + new Vector3(0, -h, 0), m), -up, color);
            Add(Vector3.Transform(center + d1 * radius + new Vector3(0, -h, 0), m), -up, color);
            // Seen from below the angle runs counter-clockwise, so this wedge keeps the plain
            // order that the top one swaps.
            indices.Add(u); indices.Add(u + 1); indices.Add(u + 2);
        }
        return this;
    }

    /// <summary>Appends another mesh, transformed, with a colour for meshes without vertex colours.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Rgba color)
    {
        int b = positions.Count;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            var n = Vector3.TransformNormal(mesh.Normals[i], transform);
            // A normal that comes out with zero length cannot be normalized, so it becomes
            // straight up.
            normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            // The mesh's own vertex colours win; the given colour is used only when it has none.
            colors.Add(mesh.Colors?[i] ?? color);
        }
        foreach (var ix in mesh.Indices) indices.Add(b + ix);
        return this;
    }

    private void Add(Vector3 p, Vector3 n, Rgba c)
    {
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
    }

    /// <summary>
    /// ToArray copies, so the mesh does not change when the builder is used further. The colour
    /// array is never null, so HasColors is true on each mesh built here.
    /// </summary>
    public Mesh Build(string name) => new(name, positions.ToArray(), normals.ToArray(), indices.ToArray(), colors.ToArray());

    /// <summary>
    /// Corners lie at ±0.5, so scaling by a size gives a box of that size. White leaves the
    /// material colour unchanged when multiplied.
    /// </summary>
    public static Mesh UnitBox(string name = "Box") => new MeshBuilder().Box(Vector3.Zero, Vector3.One, Rgba.White).Build(name);
}
