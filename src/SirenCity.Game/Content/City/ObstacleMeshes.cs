/*
 * Builds four street-obstacle meshes from coloured boxes and cylinders and pairs each with a
 * collision box written by hand. Reading a mesh property for the first time runs its build method
 * through a Lazy, and later reads return that same Mesh, so a change to it reaches every user.
 * Each model stands on y = 0 around its own origin, ready to be placed by position and yaw. The
 * boxes are not computed from the geometry, so resizing a model means editing its box too.
 */
using System.Numerics;
using SirenCity.Engine.Rendering;

namespace SirenCity.Game.Content.City;

/// <summary>The meshes of the traffic cone and the road barrier, made once and shared.</summary>
public static class ObstacleMeshes
{
    /// <summary>
    /// With this constructor Lazy lets one thread run the builder while others wait, and it keeps
    /// an exception from the builder and throws it again on later reads.
    /// </summary>
    private static readonly Lazy<Mesh> ConeMesh = new(BuildCone);
    private static readonly Lazy<Mesh> BarrierMesh = new(BuildBarrier);
    private static readonly Lazy<Mesh> RoadWorksMesh = new(BuildRoadWorks);
    private static readonly Lazy<Mesh> VanMesh = new(BuildVan);

    public static Mesh Cone => ConeMesh.Value;
    public static Mesh Barrier => BarrierMesh.Value;
    /// <summary>A stretch of road works: a dug-up patch fenced by barriers and cones, a sand heap and a warning lamp; it runs along +z.</summary>
    public static Mesh RoadWorks => RoadWorksMesh.Value;
    /// <summary>A white delivery van, nose towards +z.</summary>
    public static Mesh Van => VanMesh.Value;

    /// <summary>Collision box of the cone and of the barrier (centre above the ground, size).</summary>
    public static (Vector3 Center, Vector3 Size) ConeBox => (new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.8f, 0.6f));
    /// <summary>
    /// The centre height is half the box height, which puts the underside on the ground: 0.55 − 1.1
    /// / 2 = 0. Change the two together.
    /// </summary>
    public static (Vector3 Center, Vector3 Size) BarrierBox => (new Vector3(0, 0.55f, 0), new Vector3(2.6f, 1.1f, 0.5f));
    /// <summary>
    /// Covers z from −9 to 9, the fenced patch; the lead-in cones at ±10.5 and ±12.5 stand outside
    /// it.
    /// </summary>
    public static (Vector3 Center, Vector3 Size) RoadWorksBox => (new Vector3(0, 0.55f, 0), new Vector3(3f, 1.1f, 18f));
    public static (Vector3 Center, Vector3 Size) VanBox => (new Vector3(0, 1.2f, 0), new Vector3(2.0f, 2.4f, 5.4f));

    private static Mesh BuildRoadWorks()
    {
        var red = new Rgba(210, 30, 30);
        var white = new Rgba(240, 240, 240);
        var orange = new Rgba(245, 110, 20);
        var mb = new MeshBuilder();
        // The dug-up patch and a heap of sand.
        mb.QuadUp(new Vector3(0, 0.025f, 0), new Vector2(2.6f, 17f), new Rgba(92, 74, 56));
        // The lower slab tops out at 0.7 and the upper one starts at 0.55, so the two differently
        // turned boxes sink into each other and read as one heap.
        mb.YawedBox(new Vector3(0.2f, 0.35f, 3f), new Vector3(1.6f, 0.7f, 2.2f), 20f, new Rgba(196, 168, 110));
        mb.YawedBox(new Vector3(0.1f, 0.75f, 3.1f), new Vector3(0.9f, 0.4f, 1.2f), 35f, new Rgba(206, 178, 120));
        // Red and white boards across both ends, and along the sides a low rail on posts.
        foreach (float z in new[] { -8.8f, 8.8f })
            for (int k = 0; k < 6; k++)
            {
                // The last 0.25 moves from a board's left edge to its centre: k = 0 gives −1.25
                // and k = 5 gives 1.25, so six boards fill −1.5 to 1.5.
                float x = -1.5f + 0.5f * k + 0.25f;
                mb.Box(new Vector3(x, 0.85f, z), new Vector3(0.5f, 0.3f, 0.1f), k % 2 == 0 ? red : white);
                mb.Box(new Vector3(x, 0.45f, z), new Vector3(0.5f, 0.2f, 0.1f), k % 2 == 0 ? white : red);
            }
        foreach (float x in new[] { -1.45f, 1.45f })
        {
            // The limit is slightly above 8.8 because repeated float additions may overshoot it,
            // which would drop the ninth post at the far corner.
            for (float z = -8.8f; z <= 8.81f; z += 2.2f) mb.Box(new Vector3(x, 0.5f, z), new Vector3(0.1f, 1f, 0.1f), new Rgba(60, 60, 60));
            // Each rail is centred midway between two posts (−8.8 + 1.1 = −7.7), so eight rails of
            // 2.2 end exactly at 8.8.
            for (int k = 0; k < 8; k++) mb.Box(new Vector3(x, 0.9f, -7.7f + 2.2f * k), new Vector3(0.08f, 0.2f, 2.2f), k % 2 == 0 ? red : white);
        }
        // Cones leading in at the ends, and the flashing lamp on the front corner.
        foreach (float z in new[] { -10.5f, -12.5f, 10.5f, 12.5f })
        {
            mb.Box(new Vector3(0, 0.03f, z), new Vector3(0.6f, 0.06f, 0.6f), new Rgba(30, 30, 30));
            mb.Cylinder(new Vector3(0, 0.3f, z), 0.2f, 0.5f, 8, orange);
            mb.Cylinder(new Vector3(0, 0.41f, z), 0.16f, 0.12f, 8, white);
        }
        mb.Box(new Vector3(-1.45f, 1.15f, -8.8f), new Vector3(0.2f, 0.2f, 0.2f), new Rgba(255, 170, 30));
        mb.Box(new Vector3(1.45f, 1.15f, 8.8f), new Vector3(0.2f, 0.2f, 0.2f), new Rgba(255, 170, 30));
        return mb.Build("RoadWorks");
    }

    private static Mesh BuildVan()
    {
        var body = new Rgba(232, 232, 228);
        var glass = new Rgba(40, 52, 66);
        var dark = new Rgba(28, 28, 30);
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, 1.45f, -0.55f), new Vector3(2.0f, 2.0f, 4.0f), body);
        // The nose starts at z = 1.3, inside the body that ends at 1.45, so no gap shows between
        // them.
        mb.Box(new Vector3(0, 1.05f, 1.95f), new Vector3(1.94f, 1.2f, 1.3f), body);
        mb.Box(new Vector3(0, 1.95f, 1.75f), new Vector3(1.84f, 0.7f, 0.9f), glass);
        mb.Box(new Vector3(0, 0.75f, 2.62f), new Vector3(1.8f, 0.3f, 0.06f), dark);
        // The stripe is 0.02 wider than the body, so its sides stand 0.01 proud and do not share a
        // plane with the body's, which would flicker.
        mb.Box(new Vector3(0, 1.55f, -0.6f), new Vector3(2.02f, 0.35f, 3.6f), new Rgba(40, 110, 190));
        // Wheel centres sit at a height equal to the radius, 0.38, so the tyres just touch the
        // ground.
        foreach (float x in new[] { -0.9f, 0.9f })
            foreach (float z in new[] { -1.8f, 1.7f })
                mb.CylinderX(new Vector3(x, 0.38f, z), 0.38f, 0.28f, 10, dark);
        return mb.Build("ParkedVan");
    }

    private static Mesh BuildCone()
    {
        var orange = new Rgba(245, 110, 20);
        var white = new Rgba(240, 240, 240);
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, 0.03f, 0), new Vector3(0.6f, 0.06f, 0.6f), new Rgba(30, 30, 30));
        // Each tier starts about where the one below ends (0.06, 0.34, 0.48, 0.63) with a smaller
        // radius, giving a stepped cone; moving one means moving those above.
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
        // Sits on the left post only, starting at 1.01, just above the post's top at 1.
        mb.Box(new Vector3(-1.1f, 1.06f, 0), new Vector3(0.16f, 0.1f, 0.16f), new Rgba(255, 170, 30));
        return mb.Build("RoadBarrier");
    }
}
