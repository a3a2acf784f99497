using System.Numerics;

namespace SirenCity.Engine.Packages.PathMover;

/// <summary>A looping route through world points: after the last point it runs back to the first.</summary>
public sealed class WaypointPath
{
    public WaypointPath(string name, IReadOnlyList<Vector3> points)
    {
        Name = name;
        var copy = new Vector3[points.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = points[i];
        Points = copy;
        float total = 0f;
        for (int i = 0; i < copy.Length && copy.Length > 1; i++) total += Vector3.Distance(copy[i], copy[(i + 1) % copy.Length]);
        Length = total;
    }

    public string Name { get; }
    public IReadOnlyList<Vector3> Points { get; }

    /// <summary>Length of one lap, back to the first point included.</summary>
    public float Length { get; }

    public int Count => Points.Count;

    /// <summary>The point on the route nearest to <paramref name="position"/> (measured flat, ignoring height): its segment and the point.</summary>
    public (int Segment, Vector3 Point) Nearest(Vector3 position)
    {
        int n = Points.Count;
        if (n == 0) return (0, position);
        if (n == 1) return (0, Points[0]);
        int best = 0;
        var bestPoint = Points[0];
        float bestDistance = float.MaxValue;
        var flat = new Vector2(position.X, position.Z);
        for (int i = 0; i < n; i++)
        {
            var a = Points[i];
            var b = Points[(i + 1) % n];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            float lengthSquared = ab.LengthSquared();
            float t = lengthSquared > 1e-8f ? Math.Clamp(Vector2.Dot(flat - new Vector2(a.X, a.Z), ab) / lengthSquared, 0f, 1f) : 0f;
            var p = Vector3.Lerp(a, b, t);
            float d = Vector2.DistanceSquared(flat, new Vector2(p.X, p.Z));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
                bestPoint = p;
            }
        }
        return (best, bestPoint);
    }
}
