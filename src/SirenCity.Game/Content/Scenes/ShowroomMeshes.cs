/*
 * Builds two showroom meshes from coloured quads and cylinders. Each is built in a Lazy the first
 * time its property is read, and later reads get the same Mesh.
 */
using System.Numerics;
using SirenCity.Engine.Rendering;

namespace SirenCity.Game.Content.Scenes;

/// <summary>The showroom's floor and turntable.</summary>
public static class ShowroomMeshes
{
    private static readonly Lazy<Mesh> FloorMesh = new(() =>
    {
        var mb = new MeshBuilder();
        mb.QuadUp(Vector3.Zero, new Vector2(60, 60), new Rgba(28, 30, 38));
        // Thirteen lines each way, 4 apart from -24 to 24, raised 0.01 so they don't flicker
        // against the floor they lie on.
        for (int k = -6; k <= 6; k++)
        {
            mb.QuadUp(new Vector3(k * 4f, 0.01f, 0), new Vector2(0.06f, 60), new Rgba(48, 52, 64));
            mb.QuadUp(new Vector3(0, 0.01f, k * 4f), new Vector2(60, 0.06f), new Rgba(48, 52, 64));
        }
        return mb.Build("ShowroomFloor");
    });

    private static readonly Lazy<Mesh> TurntableMesh = new(() =>
    {
        var mb = new MeshBuilder();
        mb.Cylinder(new Vector3(0, 0.14f, 0), 4.2f, 0.28f, 40, new Rgba(60, 64, 76));
        // Centred at 0.29, the thin plate rests on the body's top at 0.28.
        mb.Cylinder(new Vector3(0, 0.29f, 0), 3.9f, 0.02f, 40, new Rgba(86, 92, 110));
        mb.Cylinder(new Vector3(0, 0.06f, 0), 4.35f, 0.12f, 40, new Rgba(246, 186, 30));
        return mb.Build("Turntable");
    });

    public static Mesh Floor => FloorMesh.Value;
    public static Mesh Turntable => TurntableMesh.Value;
}
