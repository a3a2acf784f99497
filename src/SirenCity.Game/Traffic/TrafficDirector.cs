using System.Numerics;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Content.City;
using SirenCity.Game.Effects;

namespace SirenCity.Game.Traffic;

/// <summary>
/// Runs a level's civilian traffic: every physics step it notes where each car, the police car and
/// the fleeing cars are, then lets each traffic car drive with that picture (the car ahead, who is
/// in the junction, whether a siren is near). It picks the cars' turns from its own seeded random,
/// so the same seed gives the same traffic. Cars that were destroyed are left out.
/// </summary>
public sealed class TrafficDirector : Component
{
    /// <summary>A car stops for whatever is this close ahead of it and within this far of its line.</summary>
    private const float LookAhead = 40f;
    private const float LineHalfWidth = 2.6f;
    private const float CarLength = 4.8f;
    /// <summary>Cars pull over for a police car with its siren on within this distance.</summary>
    private const float SirenHeard = 45f;
    /// <summary>A car this far from the police car and out of its view is moved to where the player will meet it.</summary>
    private const float RecycleBeyond = 300f;
    /// <summary>It is put on a lane point this far from the police car, out of its view.</summary>
    private const float PlaceNear = 120f;
    private const float PlaceFar = 250f;
    /// <summary>Half the angle of the chase camera's view, with room to spare (cos 65°), seen from behind the car.</summary>
    private const float ViewCos = 0.42f;
    private const float CameraBehind = 8f;
    /// <summary>A moved car keeps this far from every other car, and further from a fleeing car.</summary>
    private const float PlaceApart = 25f;
    private const float PlaceOffTargets = 35f;
    private const int PlaceTries = 12;

    /// <summary>The traffic cars, set when the level is built.</summary>
    public TrafficCar[] Cars = [];
    /// <summary>The container of the police cars; the active one is the player's.</summary>
    public GameObject? Players;
    /// <summary>The level's fleeing cars (their container), which traffic also stops behind.</summary>
    public GameObject? Targets;
    /// <summary>The seed of the cars' choices at intersections.</summary>
    public int Seed = 1;

    private Random random = new(1);
    private Vector3[] positions = [];
    private Vector3[] headings = [];
    private bool[] live = [];
    private GameObject? police;
    private PoliceLightBar? lights;
    private Vector3 policePosition;
    private Vector3 policeHeading;
    private float policeSpeed;
    private int recycleNext;
    private int nearPolice;

    public override void Start()
    {
        random = new Random(Seed);
        positions = new Vector3[Cars.Length];
        headings = new Vector3[Cars.Length];
        live = new bool[Cars.Length];
        foreach (var car in Cars) car.Next = ChooseNext(car.From, car.To);
    }

    public override void FixedUpdate()
    {
        FindPolice();
        nearPolice = 0;
        for (int i = 0; i < Cars.Length; i++)
        {
            var o = Cars[i].GameObject;
            live[i] = o.IsAlive && o.ActiveInHierarchy;
            if (!live[i]) continue;
            positions[i] = Flat(o.Transform.Position);
            headings[i] = FlatDirection(o.Transform.Forward);
            if (Vector3.DistanceSquared(positions[i], policePosition) < RecycleBeyond * RecycleBeyond) nearPolice++;
        }
        RecycleOne();
        for (int i = 0; i < Cars.Length; i++)
            if (live[i]) Cars[i].Drive(this, PhysicsWorld.FixedStep);
    }

    /// <summary>
    /// The city is large and the traffic is not: one car a step is looked at, and if it is far behind
    /// the player and out of sight it is moved onto a lane around the police car, still out of sight,
    /// so the streets the player drives through are the busy ones.
    /// </summary>
    private void RecycleOne()
    {
        // Every car already around the player: nothing to move.
        if (police == null || Cars.Length == 0 || nearPolice >= Cars.Length) return;
        int i = recycleNext;
        recycleNext = (recycleNext + 1) % Cars.Length;
        if (!live[i] || Cars[i].Knocked) return;
        if (Vector3.DistanceSquared(positions[i], policePosition) < RecycleBeyond * RecycleBeyond || InView(positions[i])) return;

        var near = RoadGraph.NearestNode(policePosition);
        for (int t = 0; t < PlaceTries; t++)
        {
            var from = new GridNode(near.I - 2 + random.Next(5), near.J - 2 + random.Next(5));
            int d = random.Next(4);
            var to = new GridNode(from.I + (d == 0 ? 1 : d == 1 ? -1 : 0), from.J + (d == 2 ? 1 : d == 3 ? -1 : 0));
            float along = 20f + (float)random.NextDouble() * (CityLayout.Spacing - 50f);
            if (!from.IsInside || !to.IsInside) continue;
            var dir = RoadGraph.Direction(from, to);
            var p = RoadGraph.Position(from) + dir * along + RoadGraph.RightOf(dir) * CityLayout.LaneOffset;
            float distance = Vector3.Distance(p, policePosition);
            if (distance < PlaceNear || distance > PlaceFar || InView(p) || !ClearOfCars(i, p)) continue;
            Cars[i].PlaceOn(from, to, ChooseNext(from, to), p);
            positions[i] = p;
            headings[i] = dir;
            return;
        }
    }

    /// <summary>True when the point is inside the chase camera's forward view (from just behind the police car).</summary>
    private bool InView(Vector3 p)
    {
        var eye = policePosition - policeHeading * CameraBehind;
        var to = p - eye;
        float length = to.Length();
        return length < 1e-3f || Vector3.Dot(to, policeHeading) > ViewCos * length;
    }

    private bool ClearOfCars(int moving, Vector3 p)
    {
        for (int k = 0; k < Cars.Length; k++)
            if (k != moving && live[k] && Vector3.DistanceSquared(positions[k], p) < PlaceApart * PlaceApart) return false;
        if (Targets != null)
            for (int k = 0; k < Targets.ChildCount; k++)
            {
                var t = Targets.GetChild(k);
                if (t.IsAlive && t.ActiveInHierarchy && Vector3.DistanceSquared(Flat(t.Transform.Position), p) < PlaceOffTargets * PlaceOffTargets) return false;
            }
        return true;
    }

    private void FindPolice()
    {
        GameObject? active = null;
        if (Players != null)
            for (int i = 0; i < Players.ChildCount; i++)
            {
                var c = Players.GetChild(i);
                if (c.ActiveInHierarchy) { active = c; break; }
            }
        if (active != police)
        {
            police = active;
            lights = police?.FindChild("LightBar")?.GetComponent<PoliceLightBar>();
        }
        if (police == null) return;
        policePosition = Flat(police.Transform.Position);
        policeHeading = FlatDirection(police.Transform.Forward);
        var body = police.GetComponent<Rigidbody>();
        policeSpeed = body == null ? 0f : Flat(body.Velocity).Length();
    }

    /// <summary>The car drives on into the lane it chose; it chooses where to go at the end of that one.</summary>
    internal void EnterNextLane(TrafficCar car)
    {
        var from = car.To;
        car.From = from;
        car.To = car.Next;
        car.Next = ChooseNext(from, car.To);
    }

    /// <summary>Straight on is likelier than a turn, and the busier middle of town draws the cars in; never back.</summary>
    internal GridNode ChooseNext(GridNode from, GridNode at)
    {
        var dir = RoadGraph.Direction(from, at);
        var left = new Vector3(dir.Z, 0f, -dir.X);
        Span<GridNode> options = stackalloc GridNode[3];
        Span<float> weights = stackalloc float[3];
        int count = 0;
        float total = 0f;
        for (int k = 0; k < 3; k++)
        {
            var step = k == 0 ? dir : k == 1 ? left : -left;
            var node = new GridNode(at.I + (int)MathF.Round(step.X), at.J + (int)MathF.Round(step.Z));
            if (!node.IsInside) continue;
            float middle = 1f - MathF.Max(MathF.Abs(node.I - 4), MathF.Abs(node.J - 4)) / 4f;
            float w = (k == 0 ? 2f : 1f) * (1f + middle);
            options[count] = node;
            weights[count] = w;
            total += w;
            count++;
        }
        if (count == 0) return from;
        float pick = (float)random.NextDouble() * total;
        for (int k = 0; k < count; k++)
        {
            pick -= weights[k];
            if (pick <= 0f) return options[k];
        }
        return options[count - 1];
    }

    /// <summary>
    /// Distance to the nearest car (traffic, police or fleeing) in front of this one and on its line,
    /// bumper to bumper; <see cref="float.MaxValue"/> when the way is clear.
    /// </summary>
    internal float GapAhead(TrafficCar car, Vector3 position, Vector3 forward)
    {
        var p = Flat(position);
        float best = float.MaxValue;
        for (int i = 0; i < Cars.Length; i++)
            if (live[i] && Cars[i] != car) best = MathF.Min(best, Gap(p, forward, positions[i]));
        if (police != null) best = MathF.Min(best, Gap(p, forward, policePosition));
        if (Targets != null)
            for (int i = 0; i < Targets.ChildCount; i++)
            {
                var t = Targets.GetChild(i);
                if (t.IsAlive && t.ActiveInHierarchy) best = MathF.Min(best, Gap(p, forward, Flat(t.Transform.Position)));
            }
        return best;
    }

    private static float Gap(Vector3 p, Vector3 forward, Vector3 other)
    {
        var o = other - p;
        float ahead = Vector3.Dot(o, forward);
        if (ahead <= 0f || ahead > LookAhead) return float.MaxValue;
        float across = MathF.Abs(o.X * forward.Z - o.Z * forward.X);
        return across > LineHalfWidth ? float.MaxValue : MathF.Max(0f, ahead - CarLength);
    }

    /// <summary>
    /// True when a car coming from another side is already in the junction where it would cross this
    /// car's way (crossing traffic; oncoming traffic when this car turns left), or the police car is in it.
    /// </summary>
    internal bool JunctionTaken(TrafficCar car, GridNode node, Vector3 dir)
    {
        var centre = RoadGraph.Position(node);
        var outDir = RoadGraph.Direction(node, car.Next);
        bool turnsLeft = Vector3.Dot(outDir, new Vector3(dir.Z, 0f, -dir.X)) > 0.5f;
        for (int i = 0; i < Cars.Length; i++)
        {
            if (!live[i] || Cars[i] == car || !InJunction(positions[i], centre)) continue;
            float dot = Vector3.Dot(headings[i], dir);
            if (MathF.Abs(dot) < 0.7f || (dot < -0.7f && turnsLeft)) return true;
        }
        return police != null && policeSpeed > 1f && InJunction(policePosition, centre) && Vector3.Dot(policeHeading, dir) < 0.7f;
    }

    private static bool InJunction(Vector3 p, Vector3 centre)
    {
        const float half = CityLayout.RoadWidth / 2f + 1f;
        return MathF.Abs(p.X - centre.X) < half && MathF.Abs(p.Z - centre.Z) < half;
    }

    /// <summary>True when the police car is near with its lights and siren on.</summary>
    internal bool SirenNear(Vector3 position) =>
        lights != null && lights.IsOn && Vector3.DistanceSquared(Flat(position), policePosition) < SirenHeard * SirenHeard;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 FlatDirection(Vector3 v)
    {
        v.Y = 0f;
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.UnitZ;
    }
}
