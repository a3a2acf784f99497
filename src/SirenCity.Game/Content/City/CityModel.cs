using System.Collections.Concurrent;
using System.Numerics;
using SirenCity.Engine.Rendering;

namespace SirenCity.Game.Content.City;

/// <summary>
/// The whole city as data, made from a seeded random: blocks of buildings and parks with their merged
/// meshes and solid boxes, road markings, the ground, the boundary wall and the kerbside obstacles.
/// The same seed always gives the same city. Scenes copy it into objects (see <see cref="CityBuilder"/>).
/// </summary>
public sealed class CityModel
{
    /// <summary>The seed of the city every level is played in.</summary>
    public const int DefaultSeed = 1877;

    /// <summary>
    /// How near a block's small details (lamp posts, awnings, pillars) must be to be drawn, in metres
    /// beyond the block's own extent: further out they are a pixel or two wide and deep in the haze,
    /// and they are a large share of the city's vertices.
    /// </summary>
    public const float DetailDistance = 120f;

    // One city per seed, built once even when threads ask at the same time (the start-up warm-up and the
    // menu's preloader): each builder would otherwise keep a whole city of its own while it builds.
    private static readonly ConcurrentDictionary<int, Lazy<CityModel>> Cache = new();

    private static readonly Rgba[] WallColors =
    [
        new(205, 194, 172), new(158, 86, 64), new(132, 137, 144), new(226, 224, 216), new(92, 112, 134),
        new(212, 182, 134), new(74, 80, 92), new(76, 124, 122), new(178, 120, 92), new(186, 190, 200),
    ];
    private static readonly Rgba[] AwningColors = [new(180, 40, 40), new(30, 100, 160), new(40, 130, 70), new(200, 150, 30), new(90, 50, 120)];
    private static readonly Rgba[] LeafColors = [new(52, 110, 48), new(68, 128, 54), new(40, 92, 52), new(86, 132, 60)];
    private static readonly Rgba DarkGlass = new(46, 58, 74);
    private static readonly Rgba LitGlass = new(236, 214, 150);
    private static readonly Rgba Sidewalk = new(150, 150, 146);
    private static readonly Rgba Grass = new(72, 122, 58);
    private static readonly Rgba Asphalt = new(54, 56, 60);
    private static readonly Rgba Concrete = new(168, 166, 160);
    private static readonly Rgba PoleGrey = new(70, 74, 80);
    private static readonly Rgba LampGlow = new(255, 236, 180);
    private static readonly Rgba MarkWhite = new(232, 232, 226);
    private static readonly Rgba MarkYellow = new(236, 196, 60);

    private readonly List<CityBlock> blocks = new();
    private readonly List<CityMesh> roads = new();
    private readonly List<CityBox> walls = new();
    private readonly List<CityObstacle> obstacles = new();

    private CityModel() { }

    public IReadOnlyList<CityBlock> Blocks => blocks;
    /// <summary>Ground, markings and the green margin.</summary>
    public IReadOnlyList<CityMesh> Roads => roads;
    /// <summary>The boundary wall's four sides.</summary>
    public IReadOnlyList<CityBox> Walls => walls;
    public IReadOnlyList<CityObstacle> Obstacles => obstacles;
    public Mesh WallMesh { get; private set; } = null!;
    public int TriangleCount { get; private set; }

    /// <summary>
    /// The city of a seed, made once per run and shared (it is never changed). Its meshes let the renderer
    /// drop their vertex data once they are merged and uploaded (<see cref="Mesh.AllowRelease"/>): the
    /// renderer keeps those chunks for every level after, so the data would only sit there. Should it be
    /// asked for again, the city is made once more from the seed and lends its meshes' data.
    /// </summary>
    public static CityModel ForSeed(int seed) =>
        Cache.GetOrAdd(seed, static s => new Lazy<CityModel>(() =>
        {
            Builds.AddOrUpdate(s, 1, static (_, n) => n + 1);
            var city = Build(new Random(s));
            var meshes = city.AllMeshes();
            var again = new Lazy<List<Mesh>>(() => Build(new Random(s)).AllMeshes(), LazyThreadSafetyMode.ExecutionAndPublication);
            for (int k = 0; k < meshes.Count; k++)
            {
                int index = k;
                meshes[k].AllowRelease(() => again.Value[index]);
            }
            return city;
        }, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Every mesh of the city, in the order it is made.</summary>
    private List<Mesh> AllMeshes()
    {
        var all = roads.Select(r => r.Mesh).ToList();
        foreach (var b in blocks) all.AddRange(b.Meshes.Select(m => m.Mesh));
        all.Add(WallMesh);
        return all;
    }

    private static readonly ConcurrentDictionary<int, int> Builds = new();

    /// <summary>How many times <see cref="ForSeed"/> has built the city of a seed in this run.</summary>
    internal static int BuildsOf(int seed) => Builds.GetValueOrDefault(seed);

    /// <summary>Makes a city from a seeded random.</summary>
    public static CityModel Build(Random rng)
    {
        var city = new CityModel();
        for (int bj = 0; bj < CityLayout.Lines - 1; bj++)
            for (int bi = 0; bi < CityLayout.Lines - 1; bi++)
                city.blocks.Add(BuildBlock(bi, bj, rng));
        city.BuildRoads(rng);
        city.BuildWall();
        city.PlaceObstacles(rng);
        // The blocks with a service alley are made last, so the rest of the city is the same with or without them.
        for (int k = 0; k < city.blocks.Count; k++)
            if (CityLayout.AlleyOf(k % (CityLayout.Lines - 1), k / (CityLayout.Lines - 1)) is { } alley)
                city.blocks[k] = BuildAlleyBlock(alley, rng);
        int tris = city.roads.Sum(m => m.Mesh.TriangleCount) + city.WallMesh.TriangleCount;
        foreach (var b in city.blocks) tris += b.Meshes.Sum(m => m.Mesh.TriangleCount);
        city.TriangleCount = tris;
        return city;
    }

    // ---- blocks ------------------------------------------------------------------------------

    private static CityBlock BuildBlock(int bi, int bj, Random rng)
    {
        float x0 = CityLayout.LineCoord(bi) + CityLayout.HalfRoad, x1 = CityLayout.LineCoord(bi + 1) - CityLayout.HalfRoad;
        float z0 = CityLayout.LineCoord(bj) + CityLayout.HalfRoad, z1 = CityLayout.LineCoord(bj + 1) - CityLayout.HalfRoad;
        var center = new Vector3((x0 + x1) / 2f, 0, (z0 + z1) / 2f);
        float size = x1 - x0;
        // Taller towers downtown, low houses at the edge of town.
        float downtown = 1f - Math.Max(MathF.Abs(center.X), MathF.Abs(center.Z)) / CityLayout.LineCoord(CityLayout.Lines - 1);

        var walls = new MeshBuilder();
        var lit = new MeshBuilder();
        var lamps = new MeshBuilder();
        var details = new MeshBuilder();
        var solids = new List<CityBox>();
        string name = $"Block_{bi}_{bj}";

        // The raised sidewalk ring and the kerb that keeps cars on the road.
        walls.StandingBox(center + new Vector3(0, CityLayout.KerbHeight / 2f, 0), new Vector3(size, CityLayout.KerbHeight, size), Sidewalk);
        solids.Add(new CityBox(name + "_Kerb", center + new Vector3(0, 0.45f, 0), new Vector3(size, 0.9f, size)));
        var pools = new List<Vector3>(12);
        AddStreetLamps(details, lamps, pools, center, size);

        float inner = size - 2f * CityLayout.SidewalkWidth;
        bool park = downtown < 0.9f && rng.NextDouble() < 0.16;
        if (park) BuildPark(walls, center, inner, rng, solids, name);
        else BuildLots(walls, lit, details, center, inner, downtown, rng, solids, name);

        var meshes = new List<CityMesh> { new(name + "_Walls", walls.Build(name + "_Walls"), CitySurface.Plain) };
        if (lit.VertexCount > 0) meshes.Add(new(name + "_Windows", lit.Build(name + "_Windows"), CitySurface.LitWindows));
        meshes.Add(new(name + "_Lamps", lamps.Build(name + "_Lamps"), CitySurface.LampHeads));
        meshes.Add(new(name + "_Details", details.Build(name + "_Details"), CitySurface.Details));
        return new CityBlock(name, meshes, solids, pools);
    }

    private static void AddStreetLamps(MeshBuilder poles, MeshBuilder heads, List<Vector3> pools, Vector3 center, float size, ServiceAlley? alley = null)
    {
        float half = size / 2f - 0.8f;
        var sides = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in sides)
        {
            var along = new Vector3(n.Z, 0, n.X);
            for (int k = -1; k <= 1; k++)
            {
                var foot = center + n * half + along * (k * size * 0.32f);
                // Where an alley opens, the middle lamp stands beside its mouth instead.
                if (k == 0 && alley is { } a && MathF.Abs(Vector3.Dot(n, a.Axis)) > 0.5f)
                    foot += along * (CityLayout.AlleyWidth / 2f + AlleyMouthFlare + 1.5f);
                poles.StandingBox(foot + new Vector3(0, 3.6f, 0), new Vector3(0.22f, 7.2f, 0.22f), PoleGrey);
                poles.Box(foot + n * 0.8f + new Vector3(0, 7.1f, 0), new Vector3(0.14f, 0.14f, 0.14f) + Abs(n) * 1.5f, PoleGrey);
                heads.Box(foot + n * 1.6f + new Vector3(0, 6.9f, 0), new Vector3(0.9f, 0.26f, 0.7f), LampGlow);
                // The lamp hangs over the road's edge: its light falls a little further out, on the street.
                pools.Add(new Vector3(foot.X, 0f, foot.Z) + n * 3.2f);
            }
        }
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    private static void BuildPark(MeshBuilder mb, Vector3 center, float inner, Random rng, List<CityBox> solids, string name)
    {
        float top = CityLayout.KerbHeight;
        mb.QuadUp(center + new Vector3(0, top + 0.02f, 0), new Vector2(inner, inner), Grass);
        // Paths crossing the park and a fountain in the middle.
        mb.QuadUp(center + new Vector3(0, top + 0.04f, 0), new Vector2(inner, 4f), new Rgba(186, 170, 140));
        mb.QuadUp(center + new Vector3(0, top + 0.04f, 0), new Vector2(4f, inner), new Rgba(186, 170, 140));
        mb.Cylinder(center + new Vector3(0, top + 0.4f, 0), 6f, 0.8f, 12, Concrete);
        mb.Cylinder(center + new Vector3(0, top + 0.85f, 0), 5.2f, 0.12f, 12, new Rgba(70, 120, 170));
        mb.Cylinder(center + new Vector3(0, top + 1.6f, 0), 0.5f, 2.4f, 6, Concrete);
        solids.Add(new CityBox(name + "_Fountain", center + new Vector3(0, 1f, 0), new Vector3(12f, 2f, 12f)));

        // A low hedge around the park.
        float h = inner / 2f;
        var hedge = new Rgba(44, 90, 44);
        mb.StandingBox(center + new Vector3(h, top + 0.5f, 0), new Vector3(1f, 1f, inner), hedge);
        mb.StandingBox(center + new Vector3(-h, top + 0.5f, 0), new Vector3(1f, 1f, inner), hedge);
        mb.StandingBox(center + new Vector3(0, top + 0.5f, h), new Vector3(inner, 1f, 1f), hedge);
        mb.StandingBox(center + new Vector3(0, top + 0.5f, -h), new Vector3(inner, 1f, 1f), hedge);

        int trees = 22 + rng.Next(12);
        for (int t = 0; t < trees; t++)
        {
            var p = center + new Vector3(rng.Range(-h + 4, h - 4), top, rng.Range(-h + 4, h - 4));
            if (MathF.Abs(p.X - center.X) < 4f || MathF.Abs(p.Z - center.Z) < 4f) continue;
            AddTree(mb, p, rng);
        }
    }

    private static void AddTree(MeshBuilder mb, Vector3 foot, Random rng)
    {
        float trunk = rng.Range(2.2f, 3.4f);
        float crown = rng.Range(2.8f, 4.6f);
        mb.StandingBox(foot + new Vector3(0, trunk / 2f, 0), new Vector3(0.4f, trunk, 0.4f), new Rgba(98, 70, 46));
        var leaf = rng.Pick(LeafColors).Vary(rng, 0.1f);
        mb.YawedBox(foot + new Vector3(0, trunk + crown * 0.45f, 0), new Vector3(crown, crown * 0.9f, crown), rng.Range(0, 90), leaf);
        mb.YawedBox(foot + new Vector3(0, trunk + crown * 1.05f, 0), new Vector3(crown * 0.6f, crown * 0.5f, crown * 0.6f), rng.Range(0, 90), leaf.Scale(1.1f));
    }

    private static void BuildLots(MeshBuilder walls, MeshBuilder lit, MeshBuilder details, Vector3 center, float inner, float downtown, Random rng, List<CityBox> solids, string name) =>
        BuildLots(walls, lit, details, center, new Vector2(inner, inner), downtown, rng, solids, name);

    /// <summary>Buildings (and now and then a small square) on a grid of lots filling a rectangle of x by z (<paramref name="inner"/>).</summary>
    private static void BuildLots(MeshBuilder walls, MeshBuilder lit, MeshBuilder details, Vector3 center, Vector2 inner, float downtown, Random rng, List<CityBox> solids, string name)
    {
        const float gap = 4f;
        int cols = 2 + rng.Next(2), rows = 2 + rng.Next(2);
        if (inner.X < 100f) cols = 1 + cols / 2;
        if (inner.Y < 100f) rows = 1 + rows / 2;
        float lotW = (inner.X - gap * (cols - 1)) / cols;
        float lotD = (inner.Y - gap * (rows - 1)) / rows;
        float top = CityLayout.KerbHeight;
        // Courtyards between the lots.
        walls.QuadUp(center + new Vector3(0, top + 0.01f, 0), inner, new Rgba(120, 118, 112));
        int index = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float lx = center.X - inner.X / 2f + lotW / 2f + c * (lotW + gap);
                float lz = center.Z - inner.Y / 2f + lotD / 2f + r * (lotD + gap);
                if (rng.NextDouble() < 0.08)
                {
                    // A small square with trees instead of a building.
                    walls.QuadUp(new Vector3(lx, top + 0.03f, lz), new Vector2(lotW, lotD), Grass);
                    for (int t = 0; t < 4; t++)
                        AddTree(walls, new Vector3(lx + rng.Range(-lotW / 3, lotW / 3), top, lz + rng.Range(-lotD / 3, lotD / 3)), rng);
                    continue;
                }
                float setback = rng.Range(0.5f, 3.5f);
                float w = lotW - 2 * setback, d = lotD - 2 * setback;
                float floors = 3 + rng.Next(5) + MathF.Round(downtown * downtown * rng.Range(0, 22));
                float h = floors * 3.5f + 1f;
                var foot = new Vector3(lx, top, lz);
                AddBuilding(walls, lit, details, foot, w, h, d, rng);
                solids.Add(new CityBox($"{name}_Building{index++}", foot + new Vector3(0, h / 2f, 0), new Vector3(w, h, d)));
            }
    }

    private static void AddBuilding(MeshBuilder walls, MeshBuilder lit, MeshBuilder details, Vector3 foot, float w, float h, float d, Random rng)
    {
        var wall = rng.Pick(WallColors).Vary(rng, 0.08f);
        walls.StandingBox(foot + new Vector3(0, h / 2f, 0), new Vector3(w, h, d), wall);
        // Parapet and a roof box or two.
        walls.StandingBox(foot + new Vector3(0, h + 0.4f, 0), new Vector3(w + 0.4f, 0.8f, d + 0.4f), wall.Scale(0.8f));
        int roofBoxes = rng.Next(3);
        for (int k = 0; k < roofBoxes; k++)
        {
            var s = new Vector3(rng.Range(2, 5), rng.Range(1.2f, 3f), rng.Range(2, 5));
            walls.StandingBox(foot + new Vector3(rng.Range(-w / 4, w / 4), h + s.Y / 2f, rng.Range(-d / 4, d / 4)), s, new Rgba(110, 112, 116));
        }

        int style = rng.Next(3);
        float litShare = rng.Range(0.3f, 0.7f);
        float stripH = style == 2 ? 2.4f : 1.5f;
        int floors = (int)((h - 4.5f) / 3.5f);
        var awning = rng.Pick(AwningColors);
        var faces = new[] { (Vector3.UnitX, d), (-Vector3.UnitX, d), (Vector3.UnitZ, w), (-Vector3.UnitZ, w) };
        foreach (var (n, width) in faces)
        {
            float depth = (MathF.Abs(n.X) > 0 ? w : d) / 2f;
            var face = foot + n * (depth + 0.04f);
            // Shop fronts and their awnings on the ground floor.
            walls.FacadeQuad(face + new Vector3(0, 1.6f, 0), n, width - 1.0f, 2.4f, DarkGlass.Scale(0.8f));
            details.Box(foot + n * (depth + 0.6f) + new Vector3(0, 3.05f, 0), new Vector3(0.3f, 0.25f, 0.3f) + Abs(new Vector3(n.Z, 0, n.X)) * (width - 1.2f) + Abs(n) * 1.0f, awning);
            for (int f = 0; f < floors; f++)
            {
                bool on = rng.NextDouble() < litShare;
                var target = on ? lit : walls;
                var glass = on ? LitGlass.Vary(rng, 0.12f) : DarkGlass.Vary(rng, 0.15f);
                target.FacadeQuad(face + new Vector3(0, 5.2f + f * 3.5f, 0), n, width - 1.2f, stripH, glass);
            }
            if (style == 1 || floors == 0) continue;
            float spacing = style == 0 ? 3.2f : 1.8f;
            float pillar = style == 0 ? 0.7f : 0.18f;
            int count = (int)((width - 1.2f) / spacing);
            float span = floors * 3.5f;
            for (int k = 0; k <= count; k++)
            {
                float u = -((count * spacing) / 2f) + k * spacing;
                var along = Vector3.Cross(n, Vector3.UnitY) * u;
                details.FacadeQuad(face + n * 0.04f + along + new Vector3(0, 4.5f + span / 2f - 0.3f, 0), n, pillar, span, wall);
            }
        }
    }


    // ---- service alleys ----------------------------------------------------------------------

    private static readonly Rgba AlleyGround = new(66, 66, 70);
    private static readonly Rgba BackWall = new(128, 84, 70);
    private static readonly Rgba[] BinColors = [new(46, 96, 60), new(70, 76, 84), new(40, 70, 120)];
    private static readonly Rgba CrateWood = new(150, 112, 70);

    /// <summary>Width of the kerb cut on each side of an alley's mouth, beyond the alley's own width, so a car can turn in.</summary>
    public const float AlleyMouthFlare = 3f;

    /// <summary>
    /// A block cut in two by a service alley: two halves of lots, a back wall along each side of
    /// the alley, bins and crates against the walls, a few wall lamps, and the kerb cut where the
    /// alley meets its roads.
    /// </summary>
    private static CityBlock BuildAlleyBlock(ServiceAlley alley, Random rng)
    {
        int bi = alley.BlockI, bj = alley.BlockJ;
        var center = alley.Centre;
        float size = CityLayout.Spacing - CityLayout.RoadWidth;
        float inner = size - 2f * CityLayout.SidewalkWidth;
        float downtown = 1f - Math.Max(MathF.Abs(center.X), MathF.Abs(center.Z)) / CityLayout.LineCoord(CityLayout.Lines - 1);
        var axis = alley.Axis;
        var side = alley.AlongZ ? Vector3.UnitX : Vector3.UnitZ;
        float halfW = CityLayout.AlleyWidth / 2f;
        // A box given by its ranges across and along the alley (from the middle of the block) and its height.
        Vector3 Centre(float across0, float across1, float along0, float along1, float y) => center + side * ((across0 + across1) / 2f) + axis * ((along0 + along1) / 2f) + new Vector3(0, y, 0);
        Vector3 Size(float across0, float across1, float along0, float along1, float h) => Abs(side * (across1 - across0) + axis * (along1 - along0)) + new Vector3(0, h, 0);

        var walls = new MeshBuilder();
        var lit = new MeshBuilder();
        var lamps = new MeshBuilder();
        var details = new MeshBuilder();
        var solids = new List<CityBox>();
        var pools = new List<Vector3>(16);
        string name = $"Block_{bi}_{bj}";

        foreach (float s in new[] { -1f, 1f })
        {
            string half = s < 0 ? "A" : "B";
            float a0 = halfW, a1 = size / 2f;
            // The sidewalk and its kerb, cut back by the flare on the alley side where it meets the road.
            foreach (var (c0, c1, l0, l1, part) in new[] { (a0 + AlleyMouthFlare, a1, -size / 2f, size / 2f, "Kerb"), (a0, a0 + AlleyMouthFlare, -inner / 2f, inner / 2f, "KerbInner") })
            {
                float x0 = s < 0 ? -c1 : c0, x1 = s < 0 ? -c0 : c1;
                walls.StandingBox(Centre(x0, x1, l0, l1, CityLayout.KerbHeight / 2f), Size(x0, x1, l0, l1, CityLayout.KerbHeight), Sidewalk);
                solids.Add(new CityBox($"{name}{half}_{part}", Centre(x0, x1, l0, l1, 0.45f), Size(x0, x1, l0, l1, 0.9f)));
            }
            // The lots of this half, between the back wall and the sidewalk.
            float lotsFrom = halfW + 0.5f, lotsTo = inner / 2f;
            float lx0 = s < 0 ? -lotsTo : lotsFrom, lx1 = s < 0 ? -lotsFrom : lotsTo;
            var lotsSize = Size(lx0, lx1, -inner / 2f, inner / 2f, 0f);
            BuildLots(walls, lit, details, Centre(lx0, lx1, 0, 0, 0f), new Vector2(lotsSize.X, lotsSize.Z), downtown, rng, solids, name + half);
            // The back wall along the alley.
            float w0 = s < 0 ? -(halfW + 0.5f) : halfW, w1 = s < 0 ? -halfW : halfW + 0.5f;
            walls.StandingBox(Centre(w0, w1, -inner / 2f, inner / 2f, 2.25f), Size(w0, w1, -inner / 2f, inner / 2f, 4.5f), BackWall.Vary(rng, 0.1f));
            solids.Add(new CityBox($"{name}{half}_BackWall", Centre(w0, w1, -inner / 2f, inner / 2f, 2.25f), Size(w0, w1, -inner / 2f, inner / 2f, 4.5f)));
        }
        AddStreetLamps(details, lamps, pools, center, size, alley);

        // The alley's own worn surface with drains down the middle (the ground below it is the road's).
        walls.QuadUp(Centre(-halfW, halfW, -size / 2f, size / 2f, 0.012f), Flat(Size(-halfW, halfW, -size / 2f, size / 2f, 0f)), AlleyGround);
        for (float u = -inner / 2f + 12f; u < inner / 2f - 6f; u += 24f)
            walls.QuadUp(Centre(-0.3f, 0.3f, u - 0.4f, u + 0.4f, 0.02f), Flat(Size(-0.3f, 0.3f, u - 0.4f, u + 0.4f, 0f)), new Rgba(34, 34, 36));

        // Bins and crates against the walls, clear of the mouths so a car can turn in.
        int item = 0;
        for (float u = -inner / 2f + 26f; u < inner / 2f - 26f; u += rng.Range(16f, 28f))
        {
            float s = rng.NextDouble() < 0.5 ? -1f : 1f;
            float c0 = halfW - CityLayout.AlleyKerbStrip + 0.05f, c1 = halfW - 0.02f;
            float x0 = s < 0 ? -c1 : c0, x1 = s < 0 ? -c0 : c1;
            bool crates = rng.NextDouble() < 0.4;
            float length = crates ? rng.Range(1.2f, 2.4f) : 1.6f;
            float height = crates ? rng.Range(0.9f, 1.8f) : 1.25f;
            var colour = crates ? CrateWood.Vary(rng, 0.12f) : rng.Pick(BinColors);
            walls.StandingBox(Centre(x0, x1, u, u + length, height / 2f), Size(x0, x1, u, u + length, height), colour);
            if (!crates) walls.StandingBox(Centre(x0, x1, u, u + length, height + 0.05f), Size(x0, x1, u - 0.05f, u + length + 0.05f, 0.1f), colour.Scale(0.7f));
            solids.Add(new CityBox($"{name}_AlleyProp{item++}", Centre(x0, x1, u, u + length, height / 2f), Size(x0, x1, u, u + length, height)));
        }

        // Lamps on brackets from the back walls, lighting the middle of the alley.
        for (int k = -1; k <= 1; k++)
        {
            float s = k == 0 ? 1f : -1f;
            var foot = center + axis * (k * inner * 0.3f) + side * (s * halfW);
            details.Box(foot - side * (s * 0.5f) + new Vector3(0, 4.3f, 0), Abs(side) * 1f + new Vector3(0.12f, 0.12f, 0.12f), PoleGrey);
            lamps.Box(foot - side * (s * 1.0f) + new Vector3(0, 4.15f, 0), new Vector3(0.5f, 0.2f, 0.5f), LampGlow);
            pools.Add(new Vector3(foot.X, 0f, foot.Z) - side * (s * halfW));
        }

        var meshes = new List<CityMesh> { new(name + "_Walls", walls.Build(name + "_Walls"), CitySurface.Plain) };
        if (lit.VertexCount > 0) meshes.Add(new(name + "_Windows", lit.Build(name + "_Windows"), CitySurface.LitWindows));
        meshes.Add(new(name + "_Lamps", lamps.Build(name + "_Lamps"), CitySurface.LampHeads));
        meshes.Add(new(name + "_Details", details.Build(name + "_Details"), CitySurface.Details));
        return new CityBlock(name, meshes, solids, pools);
    }

    private static Vector2 Flat(Vector3 size) => new(size.X, size.Z);

    // ---- roads -------------------------------------------------------------------------------

    private void BuildRoads(Random rng)
    {
        float ext = CityLayout.HalfExtent;
        float outer = CityLayout.LineCoord(CityLayout.Lines - 1) + CityLayout.HalfRoad;
        var ground = new MeshBuilder();
        ground.QuadUp(Vector3.Zero, new Vector2(2 * outer, 2 * outer), Asphalt);
        // The green margin between the outer roads and the wall, with a row of trees.
        float mid = (outer + ext) / 2f, width = ext - outer;
        // The many small things that run the length of the city (margin trees, road markings) are cut
        // into pieces about a block long: each piece is drawn, or left out, with the part of town it is in.
        string[] sides = ["East", "West", "North", "South"];
        var n4 = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
        for (int side = 0; side < 4; side++)
        {
            var n = n4[side];
            var along = Abs(new Vector3(n.Z, 0, n.X));
            var size = along * (2 * ext) + Abs(n) * width;
            ground.QuadUp(n * mid + new Vector3(0, 0.01f, 0), new Vector2(size.X, size.Z), Grass);
            ground.StandingBox(n * (outer + 1.5f) + new Vector3(0, CityLayout.KerbHeight / 2f, 0), along * (2 * outer) + Abs(n) * 3f + new Vector3(0, CityLayout.KerbHeight, 0), Sidewalk);
            var stretches = new SortedDictionary<int, MeshBuilder>();
            for (float u = -ext + 20; u < ext - 10; u += 26f)
            {
                int stretch = (int)((u + ext) / CityLayout.Spacing);
                if (!stretches.TryGetValue(stretch, out var trees)) stretches.Add(stretch, trees = new MeshBuilder());
                AddTree(trees, n * (mid + rng.Range(-6, 6)) + new Vector3(n.Z, 0, n.X) * u, rng);
            }
            foreach (var (stretch, trees) in stretches)
                roads.Add(new CityMesh($"Trees_{sides[side]}_{stretch}", trees.Build($"Trees_{sides[side]}_{stretch}"), CitySurface.Plain));
        }
        roads.Insert(0, new CityMesh("Ground", ground.Build("Ground"), CitySurface.Plain));

        for (int k = 0; k < CityLayout.Lines; k++)
            for (int s = 0; s < CityLayout.Lines - 1; s++)
            {
                roads.Add(new CityMesh($"Marks_X{k}_{s}", RoadMarks(k, s, alongX: true).Build($"Marks_X{k}_{s}"), CitySurface.Plain));
                roads.Add(new CityMesh($"Marks_Z{k}_{s}", RoadMarks(k, s, alongX: false).Build($"Marks_Z{k}_{s}"), CitySurface.Plain));
            }
    }

    /// <summary>Centre dashes, edge lines, stop lines and zebra crossings of road line k between intersections s and s + 1.</summary>
    private static MeshBuilder RoadMarks(int k, int s, bool alongX)
    {
        var mb = new MeshBuilder();
        float c = CityLayout.LineCoord(k);
        const float y = 0.02f;
        Vector3 P(float along, float across) => alongX ? new Vector3(along, y, c + across) : new Vector3(c + across, y, along);
        Vector2 S(float along, float across) => alongX ? new Vector2(along, across) : new Vector2(across, along);
        {
            float a0 = CityLayout.LineCoord(s) + CityLayout.HalfRoad, a1 = CityLayout.LineCoord(s + 1) - CityLayout.HalfRoad;
            float start = a0 + 5f, end = a1 - 5f;
            for (float a = start + 2f; a + 3f < end; a += 9f)
                mb.QuadUp(P(a + 1.5f, 0), S(3f, 0.3f), MarkYellow);
            float edge = CityLayout.HalfRoad - 0.7f;
            mb.QuadUp(P((start + end) / 2f, edge), S(end - start, 0.22f), MarkWhite);
            mb.QuadUp(P((start + end) / 2f, -edge), S(end - start, 0.22f), MarkWhite);
            // Zebra crossings and stop lines at both ends of the segment.
            foreach (var (at, sign) in new[] { (a0, 1f), (a1, -1f) })
            {
                for (float u = -CityLayout.HalfRoad + 1.2f; u < CityLayout.HalfRoad - 0.8f; u += 1.5f)
                    mb.QuadUp(P(at + sign * 2.2f, u + 0.4f), S(3.2f, 0.8f), MarkWhite);
                // Cars entering the intersection stop on their own lane's side.
                float side = sign > 0 ? 1f : -1f;
                mb.QuadUp(P(at + sign * 4.4f, side * (alongX ? 1f : -1f) * CityLayout.HalfRoad / 2f), S(0.4f, CityLayout.HalfRoad - 0.4f), MarkWhite);
            }
        }
        return mb;
    }

    private void BuildWall()
    {
        float ext = CityLayout.HalfExtent;
        var wall = new MeshBuilder();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var along = Abs(new Vector3(n.Z, 0, n.X));
            var size = along * (2 * ext + 2f) + Abs(n) * 2f + new Vector3(0, CityLayout.WallHeight, 0);
            var centre = n * (ext + 1f) + new Vector3(0, CityLayout.WallHeight / 2f, 0);
            wall.StandingBox(centre, size, Concrete);
            wall.StandingBox(centre + new Vector3(0, CityLayout.WallHeight / 2f + 0.2f, 0), size * new Vector3(1, 0, 1) + Abs(n) * 0.6f + new Vector3(0, 0.4f, 0), Concrete.Scale(0.85f));
            walls.Add(new CityBox(n.X > 0 ? "Wall_East" : n.X < 0 ? "Wall_West" : n.Z > 0 ? "Wall_North" : "Wall_South", centre, size));
        }
        WallMesh = wall.Build("BoundaryWall");
    }

    // ---- obstacles ---------------------------------------------------------------------------

    /// <summary>Cones and barriers on the road shoulders near intersections, clear of the lanes.</summary>
    private void PlaceObstacles(Random rng)
    {
        float shoulder = CityLayout.HalfRoad - 0.9f;
        for (int k = 0; k < 26; k++)
        {
            var node = new GridNode(rng.Next(CityLayout.Lines), rng.Next(CityLayout.Lines));
            var neighbours = RoadGraph.Neighbours(node).ToList();
            var to = rng.Pick(neighbours);
            var dir = RoadGraph.Direction(node, to);
            float side = rng.NextDouble() < 0.5 ? 1f : -1f;
            var basePos = RoadGraph.Position(node) + dir * rng.Range(22f, 60f) + RoadGraph.RightOf(dir) * (shoulder * side);
            float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
            if (rng.NextDouble() < 0.45)
            {
                obstacles.Add(new CityObstacle(true, basePos, yaw));
            }
            else
            {
                for (int c = 0; c < 3; c++) obstacles.Add(new CityObstacle(false, basePos + dir * (c * 2.5f), yaw));
            }
        }
    }
}
