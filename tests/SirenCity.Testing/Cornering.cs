using System.Numerics;

namespace SirenCity.Testing;

/// <summary>How fast a driver goes into the next corner of its way.</summary>
public static class Cornering
{
    /// <summary>
    /// Top speed on the straight; before a turn at the next waypoint, the speed from which braking
    /// at <paramref name="braking"/> reaches <paramref name="cornerSpeed"/> <paramref name="margin"/> short of it.
    /// </summary>
    public static float SpeedFor(IReadOnlyList<Vector3> waypoints, int next, Vector3 pos, float top, float cornerSpeed, float braking, float margin)
    {
        if (next >= waypoints.Count - 1) return top;
        var corner = Flat(waypoints[next]);
        var inDir = corner - Flat(pos);
        var outDir = Flat(waypoints[next + 1]) - corner;
        if (inDir.LengthSquared() < 1e-3f || outDir.LengthSquared() < 1e-3f) return top;
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(inDir), Vector3.Normalize(outDir)), -1f, 1f));
        if (turn < 0.35f) return top;
        float dist = MathF.Max(0f, inDir.Length() - margin);
        return MathF.Min(top, MathF.Sqrt(cornerSpeed * cornerSpeed + 2f * braking * dist));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
