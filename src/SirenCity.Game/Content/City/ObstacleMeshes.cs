using System.Numerics;
using SirenCity.Engine.Rendering;

namespace SirenCity.Game.Content.City;

/// <summary>The meshes of the traffic cone and the road barrier, made once and shared.</summary>
public static class ObstacleMeshes
{
    private static readonly Lazy<Mesh> ConeMesh = new(BuildCone);
    private static readonly Lazy<Mesh> BarrierMesh = new(BuildBarrier);

    public static Mesh Cone => ConeMesh.Value;
    public static Mesh Barrier => BarrierMesh.Value;

    /// <summary>Collision box of the cone and of the barrier (centre above the ground, size).</summary>
    public static (Vector3 Center, Vector3 Size) ConeBox => (new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.8f, 0.6f));
    public static (Vector3 Center, Vector3 Size) BarrierBox => (new Vector3(0, 0.55f, 0), new Vector3(2.6f, 1.1f, 0.5f));

    private static Mesh BuildCone()
    {
        var orange = new Rgba(245, 110, 20);
        var white = new Rgba(240, 240, 240);
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, 0.03f, 0), new Vector3(0.6f, 0.06f, 0.6f), new Rgba(30, 30, 30));
        mb.Cylinder(new Vector3(0, 0.2f, 0), 0.24f, 0.28f, 8, orange);
        mb.Cylinder(new Vector3(0, 0.41f, 0), 0.18f, 0.14f, 8, white);
        mb.Cylinder(new Vector3(0, 0.56f, 0), 0.13f, 0.16f, 8, orange);
        mb.Cylinder(new Vector3(0, 0.7f, 0), 0.07f, 0.14f, 8, orange);
        return mb.Build("TrafficCone");
    }

    private static Mesh BuildBarrier()
    {
        var red = new Rgba(210, 30, 30);
        var white = new Rgba(240, 240, 240);
        var mb = new MeshBuilder();
        foreach (float x in new[] { -1.1f, 1.1f })
        {
            mb.Box(new Vector3(x, 0.5f, 0), new Vector3(0.12f, 1f, 0.12f), new Rgba(60, 60, 60));
            mb.Box(new Vector3(x, 0.04f, 0), new Vector3(0.3f, 0.08f, 0.5f), new Rgba(60, 60, 60));
        }
        for (int k = 0; k < 6; k++)
        {
            float x = -1.25f + 0.5f * k + 0.25f;
            mb.Box(new Vector3(x, 0.85f, 0), new Vector3(0.5f, 0.3f, 0.1f), k % 2 == 0 ? red : white);
            mb.Box(new Vector3(x, 0.45f, 0), new Vector3(0.5f, 0.2f, 0.1f), k % 2 == 0 ? white : red);
        }
        mb.Box(new Vector3(-1.1f, 1.06f, 0), new Vector3(0.16f, 0.1f, 0.16f), new Rgba(255, 170, 30));
        return mb.Build("RoadBarrier");
    }
}
