using System.Numerics;

namespace SirenCity.Game.Content.City;

/// <summary>
/// The city's roads as a graph: every intersection of the grid is a node, every road between two
/// neighbouring intersections carries one lane each way (traffic keeps right). Answers where a point
/// is on the roads, builds lane routes for the fleeing cars and finds paths for the autopilot.
/// </summary>
public sealed class RoadGraph
{
    /// <summary>Radius of the rounded lane corners of routes.</summary>
    public const float CornerRadius = 7f;

    private static readonly GridNode[] Steps = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];

    private readonly List<GridNode> intersections = new();
    private readonly List<RoadLane> lanes = new();
    private readonly float[] searchCost = new float[CityLayout.Lines * CityLayout.Lines * 5];
    private readonly int[] searchBack = new int[CityLayout.Lines * CityLayout.Lines * 5];
    // Room for every state twice over (a state is queued again when a cheaper way to it turns up), so
    // no search grows it mid-chase.
    private readonly PriorityQueue<int, float> searchOpen = new(CityLayout.Lines * CityLayout.Lines * 5 * 2);

    public RoadGraph()
    {
        for (int j = 0; j < CityLayout.Lines; j++)
            for (int i = 0; i < CityLayout.Lines; i++)
                intersections.Add(new GridNode(i, j));
        foreach (var from in intersections)
            foreach (var to in Neighbours(from))
            {
                var d = Direction(from, to);
                var side = RightOf(d) * CityLayout.LaneOffset;
                lanes.Add(new RoadLane(from, to, Position(from) + side, Position(to) + side));
            }
    }

    public IReadOnlyList<GridNode> Intersections => intersections;
    /// <summary>The roads' lanes, between neighbouring intersections: the only ones civilian traffic drives.</summary>
    public IReadOnlyList<RoadLane> Lanes => lanes;
    /// <summary>The service alleys: one lane through the middle of a block, for the chase only.</summary>
    public IReadOnlyList<ServiceAlley> Alleys => CityLayout.Alleys;

    public static Vector3 Position(GridNode n) => new(CityLayout.LineCoord(n.I), 0f, CityLayout.LineCoord(n.J));

    /// <summary>The right-hand side of a heading on the ground (forward +Z has its right at −X).</summary>
    public static Vector3 RightOf(Vector3 d) => Vector3.Normalize(new Vector3(-d.Z, 0f, d.X));

    public static Vector3 Direction(GridNode from, GridNode to) =>
        Vector3.Normalize(new Vector3(Math.Sign(to.I - from.I), 0f, Math.Sign(to.J - from.J)));

    public static IEnumerable<GridNode> Neighbours(GridNode n)
    {
        foreach (var s in Steps)
        {
            var m = new GridNode(n.I + s.I, n.J + s.J);
            if (m.IsInside) yield return m;
        }
    }

    /// <summary>The intersection nearest to a point.</summary>
    public static GridNode NearestNode(Vector3 p) => new(NearestLine(p.X), NearestLine(p.Z));

    private static int NearestLine(float coord) =>
        Math.Clamp((int)MathF.Round(coord / CityLayout.Spacing + (CityLayout.Lines - 1) / 2f), 0, CityLayout.Lines - 1);

    private static float OffLine(float coord) => MathF.Abs(coord - CityLayout.LineCoord(NearestLine(coord)));

    /// <summary>True when the point lies on a road, at least <paramref name="margin"/> inside its kerbs.</summary>
    /// <summary>True when the point lies on a road or in the clear lane of a service alley, at least <paramref name="margin"/> inside its edges.</summary>
    public static bool IsOnRoad(Vector3 p, float margin = 0f)
    {
        float limit = CityLayout.HalfRoad - margin;
        float outer = CityLayout.LineCoord(CityLayout.Lines - 1) + limit;
        if (MathF.Abs(p.X) > outer || MathF.Abs(p.Z) > outer) return false;
        // An alley's lane runs on into the roads it opens on, so a car turning in stays on one or the other.
        return OffLine(p.X) <= limit || OffLine(p.Z) <= limit || AlleyAt(p, margin, CityLayout.Spacing / 2f) != null;
    }

    /// <summary>True when the point is in the clear lane of a service alley (between its kerbs), at least <paramref name="margin"/> inside.</summary>
    public static bool IsInAlley(Vector3 p, float margin = 0f) => AlleyAt(p, margin) != null;

    /// <summary>The service alley whose clear lane the point is in, at least <paramref name="margin"/> inside its edges.</summary>
    public static ServiceAlley? AlleyAt(Vector3 p, float margin = 0f) => AlleyAt(p, margin, ServiceAlley.Length / 2f);

    /// <summary>
    /// For a point in an alley, where the alley comes out on a road going the given way (on the
    /// road's centre line); null when the point is not in an alley.
    /// </summary>
    public static Vector3? AlleyExit(Vector3 p, Vector3 heading)
    {
        if (AlleyAt(p, -CityLayout.AlleyKerbStrip) is not { } alley) return null;
        var (a, b) = alley.Mouths;
        return Vector3.Dot(heading, alley.Axis) >= 0f ? b : a;
    }

    private static ServiceAlley? AlleyAt(Vector3 p, float margin, float reach)
    {
        int bi = (int)MathF.Floor(p.X / CityLayout.Spacing + (CityLayout.Lines - 1) / 2f);
        int bj = (int)MathF.Floor(p.Z / CityLayout.Spacing + (CityLayout.Lines - 1) / 2f);
        if (bi < 0 || bj < 0 || bi >= CityLayout.Lines - 1 || bj >= CityLayout.Lines - 1) return null;
        if (CityLayout.AlleyOf(bi, bj) is not { } alley) return null;
        var (across, along) = alley.Local(p);
        return across <= CityLayout.AlleyHalfLane - margin && MathF.Abs(along) <= reach ? alley : null;
    }

    /// <summary>True when the straight line between two points stays on the roads (sampled every 2 m).</summary>
    public static bool IsClearLine(Vector3 a, Vector3 b, float margin = 1f)
    {
        float length = Vector3.Distance(a, b);
        int samples = Math.Max(1, (int)(length / 2f));
        for (int s = 0; s <= samples; s++)
            if (!IsOnRoad(Vector3.Lerp(a, b, s / (float)samples), margin)) return false;
        return true;
    }

    /// <summary>The two intersections at the ends of the road a point is on (the same node twice inside an intersection).</summary>
    public static (GridNode A, GridNode B) RoadEnds(Vector3 p)
    {
        int i = NearestLine(p.X), j = NearestLine(p.Z);
        float dx = OffLine(p.X), dz = OffLine(p.Z);
        if (dx <= CityLayout.HalfRoad && dz <= CityLayout.HalfRoad) return (new(i, j), new(i, j));
        if (dx <= dz)
        {
            // On a road running along z in column i.
            var (j0, j1) = Bracket(p.Z);
            return (new(i, j0), new(i, j1));
        }
        var (i0, i1) = Bracket(p.X);
        return (new(i0, j), new(i1, j));
    }

    private static (int, int) Bracket(float coord)
    {
        float f = coord / CityLayout.Spacing + (CityLayout.Lines - 1) / 2f;
        int lo = Math.Clamp((int)MathF.Floor(f), 0, CityLayout.Lines - 2);
        return (lo, lo + 1);
    }

    /// <summary>
    /// Every point of the half grid passed by a loop through the given corners, in order (a step is
    /// half a block). Consecutive corners (and the last and the first) must share a row or a column;
    /// a stretch through the middle of blocks must run in their alleys.
    /// </summary>
    public static List<RoutePoint> ExpandLoop(IReadOnlyList<RoutePoint> corners)
    {
        var nodes = new List<RoutePoint>();
        for (int k = 0; k < corners.Count; k++)
        {
            var a = corners[k];
            var b = corners[(k + 1) % corners.Count];
            if (a == b || (a.X2 != b.X2 && a.Z2 != b.Z2)) throw new ArgumentException($"Corners {a} and {b} are not two points of one road.");
            if (!a.IsInside || !b.IsInside) throw new ArgumentException($"Corners {a} and {b} are not both in the city.");
            int dx = Math.Sign(b.X2 - a.X2), dz = Math.Sign(b.Z2 - a.Z2);
            for (var n = a; n != b; n = new RoutePoint(n.X2 + dx, n.Z2 + dz))
            {
                RoutePoint.AlleyBetween(n, new RoutePoint(n.X2 + dx, n.Z2 + dz));
                nodes.Add(n);
            }
        }
        return nodes;
    }

    /// <summary>
    /// The lane centre line of a looping drive through the corners: straight along the right-hand
    /// lane of the roads and the middle of the alleys, with rounded corners. A U-turn is not allowed.
    /// </summary>
    public static List<Vector3> LaneLoop(IReadOnlyList<RoutePoint> corners)
    {
        var nodes = ExpandLoop(corners);
        var points = new List<Vector3>(nodes.Count * 4);
        for (int k = 0; k < nodes.Count; k++)
        {
            var prev = nodes[(k - 1 + nodes.Count) % nodes.Count];
            var node = nodes[k];
            var next = nodes[(k + 1) % nodes.Count];
            var din = Vector3.Normalize(node.Position - prev.Position);
            var dout = Vector3.Normalize(next.Position - node.Position);
            float offIn = RoutePoint.AlleyBetween(prev, node) == null ? CityLayout.LaneOffset : 0f;
            float offOut = RoutePoint.AlleyBetween(node, next) == null ? CityLayout.LaneOffset : 0f;
            var p = node.Position;
            float dot = Vector3.Dot(din, dout);
            if (dot < -0.5f) throw new ArgumentException($"The loop turns back at {node}.");
            if (dot > 0.5f)
            {
                // Straight on: a point at each intersection and along the alleys; none needed between.
                if (node.X2 % 2 == 0 && node.Z2 % 2 == 0 || offIn == 0f) points.Add(p + RightOf(din) * offIn);
                continue;
            }
            // The corner where both lane lines cross, rounded by a quarter circle tangent to both.
            var corner = p + RightOf(din) * offIn + RightOf(dout) * offOut;
            var centre = corner - din * CornerRadius + dout * CornerRadius;
            for (int s = 0; s <= 3; s++)
            {
                float t = s * MathF.PI / 6f;
                points.Add(centre - dout * CornerRadius * MathF.Cos(t) + din * CornerRadius * MathF.Sin(t));
            }
        }
        return points;
    }

    /// <summary>The same loop through intersections only.</summary>
    public static List<Vector3> LaneLoop(IReadOnlyList<GridNode> corners) => LaneLoop(corners.Select(c => (RoutePoint)c).ToList());

    /// <summary>
    /// Shortest drive from a point with a heading to an intersection, as the intersections to pass.
    /// Turning costs a little and turning back a lot, so the path prefers long straight runs.
    /// </summary>
    public List<GridNode> FindPath(Vector3 from, Vector3 heading, GridNode goal)
    {
        var path = new List<GridNode>();
        FindPath(from, heading, goal, path);
        return path;
    }

    /// <summary>
    /// The same search into a list the caller keeps (cleared first); the search's own tables are kept
    /// by the graph, so a driver replanning every half second makes no garbage.
    /// </summary>
    public void FindPath(Vector3 from, Vector3 heading, GridNode goal, List<GridNode> path) =>
        FindPath(from, heading, goal, path, null);

    /// <summary>The same search kept off one road (both ways), say the one a car to be cut off is on.</summary>
    public void FindPath(Vector3 from, Vector3 heading, GridNode goal, List<GridNode> path, (GridNode A, GridNode B)? avoid)
    {
        const float turnCost = 25f;
        const float uTurnCost = 90f;
        var cost = searchCost;
        var back = searchBack;
        var open = searchOpen;
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(back, -1);
        open.Clear();
        path.Clear();

        var (a, b) = RoadEnds(from);
        var flat = Vector3.Normalize(new Vector3(heading.X, 0, heading.Z) + new Vector3(1e-4f, 0, 0));
        for (int k = 0; k < (a == b ? 1 : 2); k++)
        {
            var start = k == 0 ? a : b;
            var offset = Position(start) - from;
            float dist = offset.Length();
            bool behind = dist > CityLayout.HalfRoad && Vector3.Dot(offset, flat) < 0f;
            int dir = dist > CityLayout.HalfRoad ? DirIndex(Vector3.Normalize(offset)) : 4;
            int s = State(start, dir);
            float c = dist + (behind ? uTurnCost : 0f);
            if (c < cost[s]) { cost[s] = c; open.Enqueue(s, c); }
        }

        int found = -1;
        while (open.TryDequeue(out int s, out float c))
        {
            if (c > cost[s]) continue;
            var node = NodeOf(s);
            if (node == goal) { found = s; break; }
            int inDir = s % 5;
            foreach (var stepTo in Steps)
            {
                var next = new GridNode(node.I + stepTo.I, node.J + stepTo.J);
                if (!next.IsInside) continue;
                if (avoid is { } road && ((road.A == node && road.B == next) || (road.B == node && road.A == next))) continue;
                int outDir = DirIndex(Direction(node, next));
                float step = CityLayout.Spacing;
                if (inDir != 4 && outDir != inDir) step += Opposite(inDir) == outDir ? uTurnCost : turnCost;
                int t = State(next, outDir);
                if (c + step < cost[t]) { cost[t] = c + step; back[t] = s; open.Enqueue(t, c + step); }
            }
        }

        for (int s = found; s >= 0; s = back[s]) path.Add(NodeOf(s));
        path.Reverse();
    }

    private static int State(GridNode node, int dir) => (node.J * CityLayout.Lines + node.I) * 5 + dir;
    private static GridNode NodeOf(int state) => new(state / 5 % CityLayout.Lines, state / 5 / CityLayout.Lines);

    // 0 +x, 1 −x, 2 +z, 3 −z; 4 = no heading yet.
    private static int DirIndex(Vector3 d) =>
        MathF.Abs(d.X) >= MathF.Abs(d.Z) ? (d.X >= 0 ? 0 : 1) : (d.Z >= 0 ? 2 : 3);

    private static int Opposite(int dir) => dir ^ 1;
}
