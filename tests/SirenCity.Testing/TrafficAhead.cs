using System.Numerics;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Content.City;

namespace SirenCity.Testing;

/// <summary>
/// What a driver does about the traffic it sees through the windscreen. It judges where each car in
/// view will be by the time it gets there (from where it saw the car a moment ago), and picks a line
/// past them: the nearest line to where it wants to go that clears every car by a car's width and
/// stays on the road, the free side of its own lane or the opposite lane when that is clear. When no
/// line clears, it brakes to stay behind the car ahead. One instance per driver; nothing is allocated
/// after the first look.
/// </summary>
public sealed class TrafficAhead
{
    /// <summary>How far ahead, and how wide, the windscreen shows traffic.</summary>
    private const float SightDistance = 70f;
    private const float SightHalfAngle = 0.8f;
    /// <summary>Centre to centre, two cars side by side with room between them.</summary>
    private const float Clearance = 3f;
    /// <summary>A line past a car keeps this far inside the kerb.</summary>
    private const float KerbMargin = 1.6f;
    /// <summary>Cars further than this many seconds ahead do not change the line yet.</summary>
    private const float PlanSeconds = 2.2f;
    private const float MinPlanDistance = 22f;
    /// <summary>The lines tried, either side of the way ahead.</summary>
    private const float MaxShift = 9f;
    private const float ShiftStep = 0.75f;
    private const float Braking = 7f;
    private const int MaxInWay = 8;

    private Vector3[] seen = [];
    private Vector3[] velocity = [];
    private bool[] known = [];
    private readonly float[] inWayAlong = new float[MaxInWay];
    private readonly float[] inWayAcross = new float[MaxInWay];
    private readonly float[] inWaySpeed = new float[MaxInWay];
    private readonly float[] inWayDrift = new float[MaxInWay];
    private readonly float[] inWayAt = new float[MaxInWay];
    private readonly float[] inWayFor = new float[MaxInWay];
    private float shift;

    /// <summary>The sideways shift of the line chosen last, m to the right of the way ahead (0 when nothing is in the way).</summary>
    public float Shift => shift;

    /// <summary>True when the last look found no line past the traffic and the driver keeps behind it.</summary>
    public bool Boxed { get; private set; }

    /// <summary>
    /// Looks at the traffic and returns the point to steer for instead of <paramref name="aim"/>
    /// (the same point when nothing is in the way); lowers <paramref name="desired"/> when boxed in.
    /// <paramref name="reach"/> is how far ahead cars matter (the distance to a car being rammed, say).
    /// </summary>
    public Vector3 Steer(IReadOnlyList<GameObject> cars, Vector3 pos, Vector3 forward, float speed, Vector3 aim, float reach, ref float desired)
    {
        Watch(cars, pos, forward);
        Boxed = false;
        var way = new Vector3(aim.X - pos.X, 0f, aim.Z - pos.Z);
        float wayLength = way.Length();
        if (wayLength < 1f) { shift = 0f; return aim; }
        way /= wayLength;
        var right = new Vector3(-way.Z, 0f, way.X);
        float horizon = MathF.Min(MathF.Min(reach, wayLength + 6f), MathF.Max(MinPlanDistance, MathF.Abs(speed) * PlanSeconds));

        // The cars that will be near the way by the time the police car gets to them.
        int inWay = 0;
        for (int i = 0; i < cars.Count && inWay < MaxInWay; i++)
        {
            if (!known[i]) continue;
            var o = seen[i] - pos;
            float along = Vector3.Dot(o, way);
            float carAlong = Vector3.Dot(velocity[i], way);
            float closing = MathF.Max(speed, 4f) - carAlong;
            if (along < -3f || closing < 1f) continue;
            float t = MathF.Max(0f, along) / closing;
            float meetAlong = along + carAlong * t;
            if (meetAlong > horizon) continue;
            inWayAlong[inWay] = MathF.Max(meetAlong, 0f);
            inWayAcross[inWay] = Vector3.Dot(o, right);
            inWayDrift[inWay] = Vector3.Dot(velocity[i], right);
            inWayAt[inWay] = t;
            // Level with it for as long as a car's length and a little more takes at the closing speed.
            inWayFor[inWay] = 0.35f + 6f / closing;
            inWaySpeed[inWay] = carAlong;
            inWay++;
        }
        if (inWay == 0) { shift = 0f; return aim; }

        // The clear line nearest the way ahead (and the line already taken, so it does not dither).
        float best = float.NaN, bestCost = float.MaxValue;
        for (float c = -MaxShift; c <= MaxShift + 0.01f; c += ShiftStep)
        {
            float cost = MathF.Abs(c) + 0.5f * MathF.Abs(c - shift);
            if (cost >= bestCost || !Clears(c, inWay) || !OnRoad(pos, way, right, c, inWay)) continue;
            best = c;
            bestCost = cost;
        }
        if (float.IsNaN(best))
        {
            // Boxed in: keep behind the nearest car in the way.
            Boxed = true;
            float nearest = float.MaxValue, nearestSpeed = 0f;
            for (int k = 0; k < inWay; k++)
                if (Blocks(k, shift) && inWayAlong[k] < nearest) { nearest = inWayAlong[k]; nearestSpeed = inWaySpeed[k]; }
            if (nearest < float.MaxValue)
                desired = MathF.Min(desired, MathF.Max(0f, nearestSpeed) + MathF.Sqrt(2f * Braking * MathF.Max(0f, nearest - 8f)));
            return aim;
        }
        // A car close ahead on the way: ease off while swerving, as a driver does, so there is time to get past.
        for (int k = 0; k < inWay; k++)
            if (inWayAt[k] < 1.5f && Blocks(k, 0f) && MathF.Abs(best) > 1.5f)
                desired = MathF.Min(desired, MathF.Max(8f, MathF.Max(0f, inWaySpeed[k]) + inWayAlong[k] * 0.8f));
        shift = best;
        if (MathF.Abs(best) < 0.01f) return aim;
        // Steer for the point beside the nearest car on the chosen line.
        float passAt = float.MaxValue;
        for (int k = 0; k < inWay; k++) passAt = MathF.Min(passAt, inWayAlong[k]);
        passAt = MathF.Max(passAt, 8f);
        return pos + way * passAt + right * best;
    }

    private static bool InView(Vector3 o, Vector3 forward)
    {
        float ahead = Vector3.Dot(o, forward);
        float across = MathF.Abs(o.X * forward.Z - o.Z * forward.X);
        return ahead > 0f && ahead <= SightDistance && across <= 3f + ahead * SightHalfAngle;
    }

    private bool Clears(float c, int inWay)
    {
        for (int k = 0; k < inWay; k++)
            if (Blocks(k, c)) return false;
        return true;
    }

    /// <summary>
    /// True when car <paramref name="k"/> is within a car's width of the line <paramref name="c"/> while
    /// the police car passes it: a crossing car blocks a line only for the moment it crosses it.
    /// </summary>
    private bool Blocks(int k, float c)
    {
        float from = inWayAt[k] - inWayFor[k], to = inWayAt[k] + inWayFor[k];
        float a = inWayAcross[k] - c, v = inWayDrift[k];
        if (MathF.Abs(v) < 0.3f) return MathF.Abs(a + v * inWayAt[k]) < Clearance;
        // When |a + v·τ| < Clearance.
        float t1 = (-Clearance - a) / v, t2 = (Clearance - a) / v;
        float lo = MathF.Min(t1, t2), hi = MathF.Max(t1, t2);
        return hi > MathF.Max(from, 0f) && lo < to;
    }

    /// <summary>The line stays on the road where it passes each car (and halfway there).</summary>
    private bool OnRoad(Vector3 pos, Vector3 way, Vector3 right, float c, int inWay)
    {
        for (int k = 0; k < inWay; k++)
        {
            float a = MathF.Max(inWayAlong[k], 4f);
            if (!RoadGraph.IsOnRoad(pos + way * a + right * c, KerbMargin)) return false;
            if (!RoadGraph.IsOnRoad(pos + way * (a * 0.5f) + right * (c * 0.75f), KerbMargin)) return false;
        }
        return true;
    }

    /// <summary>Where each car in view is now, and how it has been moving while in view (smoothed, as the eye judges it).</summary>
    private void Watch(IReadOnlyList<GameObject> cars, Vector3 pos, Vector3 forward)
    {
        if (seen.Length < cars.Count)
        {
            seen = new Vector3[cars.Count];
            velocity = new Vector3[cars.Count];
            known = new bool[cars.Count];
        }
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.IsAlive || !c.ActiveInHierarchy) { known[i] = false; continue; }
            var p = c.Transform.Position;
            var now = new Vector3(p.X, 0f, p.Z);
            if (!InView(now - pos, forward)) { known[i] = false; continue; }
            if (known[i])
            {
                var step = (now - seen[i]) / PhysicsWorld.FixedStep;
                // A jump (a car moved out of sight) is no velocity.
                if (step.LengthSquared() > 60f * 60f) velocity[i] = Vector3.Zero;
                else velocity[i] = Vector3.Lerp(velocity[i], step, 1f - MathF.Exp(-PhysicsWorld.FixedStep / 0.3f));
            }
            else velocity[i] = Vector3.Zero;
            seen[i] = now;
            known[i] = true;
        }
    }
}
