/*
 * Turns the numbers of a CarLook into coloured boxes, quads and cylinders and caches the finished
 * meshes. CarModelBuilder asks for body, lamps and wheel by look or radius; the first request runs
 * the matching Build method and later ones get the stored mesh. Body and lamps are modelled in the
 * car's own frame (y up from the ground, z forward), so they need no offset, while a wheel is
 * centred on its axle and the light bar stands on its base, so the caller places them. Cabin
 * shares feed both the body and RoofCenter, which keeps the bar on the roof of each shape.
 */
using System.Collections.Concurrent;
using System.Numerics;
using SirenCity.Engine.Rendering;

namespace SirenCity.Game.Content.Cars;

/// <summary>
/// The meshes of the car models, made once per look and shared by every copy: the body (paint, cabin,
/// livery, extras), its lamps (glowing at night), a wheel, and the police light bar.
/// </summary>
public static class CarMeshes
{
    /// <summary>
    /// CarLook is a record, so keys compare by value: two looks with equal fields share one mesh.
    /// If two threads ask first at once, the builder may run twice, but one result is stored and
    /// both get it, so builders must have no side effects.
    /// </summary>
    private static readonly ConcurrentDictionary<CarLook, Mesh> Bodies = new();
    private static readonly ConcurrentDictionary<CarLook, Mesh> Lamps = new();
    /// <summary>
    /// Keyed by the exact radius, so cars of different looks with 0.36 m wheels share one mesh.
    /// </summary>
    private static readonly ConcurrentDictionary<float, Mesh> Wheels = new();
    /// <summary>
    /// Built on first read, by which time the colours declared below are set; building it right
    /// here would use Trim and Chrome before their initialisers had run.
    /// </summary>
    private static readonly Lazy<Mesh> Bar = new(BuildLightBar);

    private static readonly Rgba Glass = new(34, 44, 58);
    private static readonly Rgba Trim = new(30, 30, 32);
    private static readonly Rgba Chrome = new(190, 192, 196);

    public static Mesh Body(CarLook look) => Bodies.GetOrAdd(look, BuildBody);
    public static Mesh LampsOf(CarLook look) => Lamps.GetOrAdd(look, BuildLamps);
    public static Mesh Wheel(float radius) => Wheels.GetOrAdd(radius, BuildWheel);
    public static Mesh LightBar => Bar.Value;

    /// <summary>Cabin length and centre along the car as shares of the car's length.</summary>
    private static (float Length, float Center) Cabin(CarShape shape) => shape switch
    {
        CarShape.Coupe => (0.38f, -0.08f),
        CarShape.Suv => (0.6f, -0.1f),
        CarShape.Muscle => (0.36f, -0.12f),
        CarShape.Hatch => (0.56f, -0.14f),
        CarShape.Pickup => (0.3f, 0.06f),
        _ => (0.45f, -0.05f),
    };

    /// <summary>Where the cabin's roof is, for the light bar (centre and height).</summary>
    public static Vector3 RoofCenter(CarLook look)
    {
        // Patrol: 0.324 + 0.72 + 0.5 gives a roof height of 1.544, so the bar stands at 1.564 and
        // z = -0.05 × 4.8 = -0.24. The extra 0.02 is how far the roof panel in BuildBody rises
        // above the cabin; change both together.
        var (len, c) = Cabin(look.Shape);
        _ = len;
        return new Vector3(0, look.RoofHeight + 0.02f, c * look.Length);
    }

    private static Mesh BuildBody(CarLook look)
    {
        var mb = new MeshBuilder();
        float l = look.Length, w = look.Width, y0 = look.RideHeight, bh = look.BodyHeight;
        float yMid = y0 + bh / 2f, yTop = y0 + bh;
        // The painted hull stops 0.15 m short of l / 2 at each end, leaving room for the bumpers,
        // which reach 0.01 m past it.
        mb.Box(new Vector3(0, yMid, 0), new Vector3(w, bh, l - 0.3f), look.Paint);
        // Bumpers and the grille.
        mb.Box(new Vector3(0, y0 + 0.16f, l / 2f - 0.12f), new Vector3(w - 0.06f, 0.3f, 0.26f), Trim);
        mb.Box(new Vector3(0, y0 + 0.16f, -l / 2f + 0.12f), new Vector3(w - 0.06f, 0.3f, 0.26f), Trim);
        // Sits 1 mm in front of the hull's front face, so the two surfaces do not flicker.
        mb.FacadeQuad(new Vector3(0, yMid + 0.05f, l / 2f - 0.149f), Vector3.UnitZ, w * 0.5f, bh * 0.35f, Trim);
        // Dark wheel arches over the wheels.
        float hz = look.WheelBase / 2f;
        // Uses the same ±WheelBase / 2 as the wheel objects in CarModelBuilder, so arches and
        // wheels stay in line.
        foreach (float z in new[] { hz, -hz })
            foreach (float x in new[] { w / 2f + 0.005f, -w / 2f - 0.005f })
                mb.FacadeQuad(new Vector3(x, y0 + look.WheelRadius * 0.3f, z), new Vector3(MathF.Sign(x), 0, 0), look.WheelRadius * 2.3f, look.WheelRadius * 1.2f, Trim);

        var (cabinShare, cabinCenter) = Cabin(look.Shape);
        float cl = cabinShare * l, cz = cabinCenter * l, ch = look.CabinHeight;
        mb.Box(new Vector3(0, yTop + ch / 2f, cz), new Vector3(w * 0.84f, ch, cl), Glass);
        // Only a sedan with door panels gets a roof in the accent colour; the Ranger has panels
        // too but is an SUV and keeps its paint.
        mb.Box(new Vector3(0, yTop + ch - 0.03f, cz), new Vector3(w * 0.8f, 0.1f, cl * 0.82f), look.Shape == CarShape.Sedan && look.DoorPanels ? look.Accent : look.Paint);
        // Pillars between the windows.
        foreach (float x in new[] { w * 0.42f + 0.01f, -w * 0.42f - 0.01f })
            mb.FacadeQuad(new Vector3(x, yTop + ch / 2f, cz), new Vector3(MathF.Sign(x), 0, 0), 0.16f, ch, look.Paint);

        // The bed runs from the cabin's rear wall to 0.2 m before the tail. For a 5.1 m pickup the
        // cabin is 1.53 long around z = 0.306, so the bed goes from -0.459 to -2.35, 1.891 m long.
        if (look.Shape == CarShape.Pickup)
        {
            // An open bed behind the cab.
            float bedStart = cz - cl / 2f, bedEnd = -l / 2f + 0.2f, bedLen = bedStart - bedEnd, bedZ = (bedStart + bedEnd) / 2f;
            mb.Box(new Vector3(w / 2f - 0.06f, yTop + 0.2f, bedZ), new Vector3(0.12f, 0.4f, bedLen), look.Paint);
            mb.Box(new Vector3(-w / 2f + 0.06f, yTop + 0.2f, bedZ), new Vector3(0.12f, 0.4f, bedLen), look.Paint);
            mb.Box(new Vector3(0, yTop + 0.2f, bedEnd), new Vector3(w, 0.4f, 0.12f), look.Paint);
            mb.QuadUp(new Vector3(0, yTop + 0.01f, bedZ), new Vector2(w - 0.2f, bedLen), Trim);
        }
        if (look.Shape == CarShape.Muscle)
            mb.Box(new Vector3(0, yTop + 0.06f, l * 0.28f), new Vector3(0.6f, 0.12f, 0.9f), Trim);
        // Panels lie 0.01 m off the flank, outside the arches at 0.005, because the two overlap at
        // the rear wheel. The side stripe below uses the same plane, so a look with both would
        // have faces fighting; none of the listed looks has both.
        if (look.DoorPanels)
            foreach (float x in new[] { w / 2f + 0.01f, -w / 2f - 0.01f })
                mb.FacadeQuad(new Vector3(x, yMid + 0.04f, cz + 0.1f), new Vector3(MathF.Sign(x), 0, 0), cl * 0.95f, bh * 0.66f, look.Accent);
        if (look.Stripe)
        {
            // Bonnet stripe, centred between the cabin's front and l / 2 and 0.2 m shorter than
            // that gap. Interceptor: the cabin ends at 0.506 and l / 2 is 2.3, so it is 1.594 long
            // around z = 1.403.
            mb.QuadUp(new Vector3(0, yTop + 0.005f, (l / 2f + cz + cl / 2f) / 2f), new Vector2(0.46f, l / 2f - cz - cl / 2f - 0.2f), look.Accent);
            // The roof panel's top is at yTop + ch + 0.02, so this lies 0.01 m above it.
            mb.QuadUp(new Vector3(0, yTop + ch + 0.03f, cz), new Vector2(0.46f, cl * 0.8f), look.Accent);
            foreach (float x in new[] { w / 2f + 0.01f, -w / 2f - 0.01f })
                mb.FacadeQuad(new Vector3(x, yMid + bh * 0.18f, 0), new Vector3(MathF.Sign(x), 0, 0), l * 0.8f, 0.14f, look.Accent);
        }
        if (look.Spoiler)
        {
            float sz = -l / 2f + 0.3f;
            mb.Box(new Vector3(w * 0.3f, yTop + 0.15f, sz), new Vector3(0.08f, 0.3f, 0.12f), Trim);
            mb.Box(new Vector3(-w * 0.3f, yTop + 0.15f, sz), new Vector3(0.08f, 0.3f, 0.12f), Trim);
            // The blade's underside is at yTop + 0.295, just below the tops of the posts at 0.3,
            // so no gap shows.
            mb.Box(new Vector3(0, yTop + 0.32f, sz - 0.05f), new Vector3(w * 0.95f, 0.05f, 0.36f), look.Accent);
        }
        if (look.BullBar)
        {
            // The bars reach l / 2 + 0.12, beyond the look's Length; the colliders are sized from
            // Length and do not cover them.
            float fz = l / 2f + 0.08f;
            mb.Box(new Vector3(0, y0 + 0.35f, fz), new Vector3(w * 0.7f, 0.08f, 0.08f), Trim);
            mb.Box(new Vector3(0, y0 + 0.7f, fz), new Vector3(w * 0.7f, 0.08f, 0.08f), Trim);
            mb.Box(new Vector3(w * 0.3f, y0 + 0.5f, fz), new Vector3(0.08f, 0.6f, 0.08f), Trim);
            mb.Box(new Vector3(-w * 0.3f, y0 + 0.5f, fz), new Vector3(0.08f, 0.6f, 0.08f), Trim);
        }
        // Mirrors.
        mb.Box(new Vector3(w / 2f + 0.1f, yTop + 0.1f, cz + cl / 2f - 0.1f), new Vector3(0.2f, 0.12f, 0.1f), look.Paint);
        mb.Box(new Vector3(-w / 2f - 0.1f, yTop + 0.1f, cz + cl / 2f - 0.1f), new Vector3(0.2f, 0.12f, 0.1f), look.Paint);
        return mb.Build(look.Name + "_Body");
    }

    /// <summary>
    /// Kept apart from the body because CarModelBuilder draws this mesh with its own material that
    /// glows at night.
    /// </summary>
    private static Mesh BuildLamps(CarLook look)
    {
        var mb = new MeshBuilder();
        float l = look.Length, w = look.Width, y = look.RideHeight + look.BodyHeight * 0.62f;
        foreach (float x in new[] { w * 0.36f, -w * 0.36f })
        {
            // The lamp spans l / 2 - 0.16 to l / 2 - 0.12 while the hull ends at l / 2 - 0.15, so
            // it is sunk 0.01 m in and stands 0.03 m out.
            mb.Box(new Vector3(x, y, l / 2f - 0.14f), new Vector3(0.36f, 0.14f, 0.04f), new Rgba(255, 248, 220));
            mb.Box(new Vector3(x, y, -l / 2f + 0.14f), new Vector3(0.34f, 0.12f, 0.04f), new Rgba(230, 30, 30));
        }
        return mb.Build(look.Name + "_Lamps");
    }

    private static Mesh BuildWheel(float radius)
    {
        var mb = new MeshBuilder();
        mb.CylinderX(Vector3.Zero, radius, 0.26f, 14, new Rgba(26, 26, 28));
        // Tyre, hub and spokes are 0.26, 0.28 and 0.3 wide, so each shows 0.01 m outside the one
        // before it on both sides.
        mb.CylinderX(Vector3.Zero, radius * 0.58f, 0.28f, 10, Chrome);
        // Spokes, so the turning wheel is seen to turn.
        mb.Box(Vector3.Zero, new Vector3(0.3f, radius * 1.1f, radius * 0.16f), new Rgba(120, 122, 126));
        mb.Box(Vector3.Zero, new Vector3(0.3f, radius * 0.16f, radius * 1.1f), new Rgba(120, 122, 126));
        return mb.Build($"Wheel_{radius:0.00}").WithCoarse(BuildFarWheel(radius), FarWheelPixels);
    }

    /// <summary>
    /// Under this many pixels across (a wheel's bounds, some 80 m away at 1280×720), a wheel is drawn
    /// with fewer sides and no spokes: there the spokes are under half a pixel thick and the rims of
    /// the fewer sides are within a fifth of a pixel of the round ones.
    /// </summary>
    public const float FarWheelPixels = 8f;

    private static Mesh BuildFarWheel(float radius)
    {
        var mb = new MeshBuilder();
        // Same radii and widths as the near wheel, so its size does not jump when the meshes swap.
        mb.CylinderX(Vector3.Zero, radius, 0.26f, 8, new Rgba(26, 26, 28));
        mb.CylinderX(Vector3.Zero, radius * 0.58f, 0.28f, 6, Chrome);
        return mb.Build($"FarWheel_{radius:0.00}");
    }

    private static Mesh BuildLightBar()
    {
        var mb = new MeshBuilder();
        // The base's underside is at y = 0, which lets RoofCenter be used directly as the bar's
        // position.
        mb.Box(new Vector3(0, 0.05f, 0), new Vector3(1.3f, 0.1f, 0.32f), Trim);
        // Red is on +X, the car's left. PoliceCarBuilder puts its red lamps at x = 0.2 and 0.48,
        // inside this lens (0.06 to 0.62), and above its top at 0.225; moving a lens means moving
        // those lamps.
        mb.Box(new Vector3(0.34f, 0.16f, 0), new Vector3(0.56f, 0.13f, 0.26f), new Rgba(200, 30, 36));
        mb.Box(new Vector3(-0.34f, 0.16f, 0), new Vector3(0.56f, 0.13f, 0.26f), new Rgba(30, 70, 220));
        mb.Box(new Vector3(0, 0.15f, 0), new Vector3(0.1f, 0.11f, 0.24f), Chrome);
        return mb.Build("LightBar");
    }
}
