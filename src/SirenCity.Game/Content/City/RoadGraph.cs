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
    private readonly PriorityQueue<int, float> searchOpen = new();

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
    public IReadOnlyList<RoadLane> Lanes => lanes;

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
    public static bool IsOnRoad(Vector3 p, float margin = 0f)
    {
        float limit = CityLayout.HalfRoad - margin;
        float outer = CityLayout.LineCoord(CityLayout.Lines - 1) + limit;
        if (MathF.Abs(p.X) > outer || MathF.Abs(p.Z) > outer) return false;
        return OffLine(p.X) <= limit || OffLine(p.Z) <= limit;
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
    /// Every intersection passed by a loop through the given corners, in order. Consecutive corners
    /// (and the last and the first) must share a row or a column.
    /// </summary>
    public static List<GridNode> ExpandLoop(IReadOnlyList<GridNode> corners)
    {
        var nodes = new List<GridNode>();
        for (int k = 0; k < corners.Count; k++)
        {
            var a = corners[k];
            var b = corners[(k + 1) % corners.Count];
            if (a == b || (a.I != b.I && a.J != b.J)) throw new ArgumentException($"Corners {a} and {b} are not two points of one road.");
            int di = Math.Sign(b.I - a.I), dj = Math.Sign(b.J - a.J);
            for (var n = a; n != b; n = new GridNode(n.I + di, n.J + dj)) nodes.Add(n);
        }
        return nodes;
    }

    /// <summary>
    /// The lane centre line of a looping drive through the corners: straight along the right-hand
    /// lane, with rounded corners. A U-turn is not allowed.
    /// </summary>
    public static List<Vector3> LaneLoop(IReadOnlyList<GridNode> corners)
    {
        var nodes = ExpandLoop(corners);
        var points = new List<Vector3>(nodes.Count * 4);
        for (int k = 0; k < nodes.Count; k++)
        {
            var prev = nodes[(k - 1 + nodes.Count) % nodes.Count];
            var node = nodes[k];
            var next = nodes[(k + 1) % nodes.Count];
            var din = Direction(prev, node);
            var dout = Direction(node, next);
            var p = Position(node);
            float dot = Vector3.Dot(din, dout);
            if (dot < -0.5f) throw new ArgumentException($"The loop turns back at {node}.");
            if (dot > 0.5f)
            {
                points.Add(p + RightOf(din) * CityLayout.LaneOffset);
                continue;
            }
            // The corner where both lane lines cross, rounded by a quarter circle tangent to both.
            var corner = p + (RightOf(din) + RightOf(dout)) * CityLayout.LaneOffset;
            var centre = corner - din * CornerRadius + dout * CornerRadius;
            for (int s = 0; s <= 3; s++)
            {
                float t = s * MathF.PI / 6f;
                points.Add(centre - dout * CornerRadius * MathF.Cos(t) + din * CornerRadius * MathF.Sin(t));
            }
        }
        return points;
    }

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
