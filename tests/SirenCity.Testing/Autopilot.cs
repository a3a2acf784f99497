using System.Numerics;
using SirenCity.Engine.Packages.PathMover;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Content.City;

namespace SirenCity.Testing;

/// <summary>
/// Drives the police car by itself with throttle, brake and steering only: it picks the nearest live
/// fleeing car, finds a way to it through the streets, meets it head-on at the intersection it is
/// heading for, and rams it once the road between them is clear. It backs out when it gets stuck.
/// </summary>
public sealed class Autopilot(RoadGraph graph, Func<IReadOnlyList<GameObject>> targets, Func<IReadOnlyList<GameObject>>? traffic = null) : IDriveInput
{
    private const float Step = PhysicsWorld.FixedStep;
    private const float ReplanSeconds = 0.4f;
    private const float CornerSpeed = 13f;
    /// <summary>Seconds the autopilot means to be at a meeting corner before the fleeing car.</summary>
    private const float MeetMargin = 2f;
    private const float BrakingRate = 16f;

    private readonly RoadGraph graph = graph;
    private readonly Func<IReadOnlyList<GameObject>> targets = targets;
    // Room for the longest route across the grid and a whole round of a target, made once: planning
    // makes no garbage in the measured frames.
    private readonly List<Vector3> waypoints = new(4 * CityLayout.Lines * CityLayout.Lines);
    private readonly List<GridNode> path = new(4 * CityLayout.Lines * CityLayout.Lines);
    private readonly List<GridNode> back = new(TargetTrail.Remembered);
    private readonly TargetTrail trail = new();
    private readonly TrafficAhead trafficAhead = new();
    private GameObject? target;
    private float sinceReplan = float.MaxValue;
    private int next;
    private float stuckFor;
    private float reverseFor;
    private float reverseSteer;

    /// <summary>The fleeing car being chased, if any.</summary>
    public GameObject? Target => target;

    /// <summary>True while the target is driven at directly (no street between them).</summary>
    public bool Ramming { get; private set; }

    public DriveCommand Read(CarController car)
    {
        var pos = car.Transform.Position;
        var forward = Flat(car.Transform.Forward);
        float speed = car.ForwardSpeed;

        if (reverseFor > 0f)
        {
            reverseFor -= Step;
            return new DriveCommand(-1f, reverseSteer);
        }

        PickTarget(pos);
        if (target == null) return new DriveCommand(0f, 0f, 1f);

        var targetPos = target.Transform.Position;
        trail.Saw(targetPos);
        var mover = target.GetComponent<PathMover>();
        var targetVelocity = mover != null && !mover.IsPaused && !mover.IsStopped ? mover.Direction * mover.WorldSpeed : Vector3.Zero;

        Vector3 aim;
        float desired;
        float distance = Vector3.Distance(Flat3(pos), Flat3(targetPos));
        float lead = Math.Clamp(distance / MathF.Max(12f, speed + 6f), 0f, 1.5f);
        var predicted = targetPos + targetVelocity * lead;
        // A car faster than the police car is not caught from behind: only one that comes its way, or a slower one.
        float targetSpeed = targetVelocity.Length();
        var toUs = distance > 1f ? (Flat3(pos) - Flat3(targetPos)) / distance : Vector3.Zero;
        bool catchable = targetSpeed < car.TopSpeed * 0.85f || Vector3.Dot(targetVelocity, toUs) > targetSpeed * 0.5f || distance < 35f;
        Ramming = distance < 260f && catchable && RoadGraph.IsClearLine(pos, targetPos, 1.5f) && RoadGraph.IsClearLine(pos, predicted, 1.5f);
        if (Ramming)
        {
            aim = distance < 14f ? targetPos : predicted;
            desired = car.TopSpeed;
            waypoints.Clear();
        }
        else
        {
            sinceReplan += Step;
            if (sinceReplan >= ReplanSeconds || next >= waypoints.Count) Replan(pos, forward, targetPos, targetVelocity, targetSpeed > car.TopSpeed * 0.75f, car.TopSpeed);
            while (next < waypoints.Count - 1 && Vector3.Distance(Flat3(pos), waypoints[next]) < 13f) next++;
            aim = next < waypoints.Count ? waypoints[next] : targetPos;
            desired = Cornering.SpeedFor(waypoints, next, pos, car.TopSpeed, CornerSpeed, BrakingRate, 6f);
        }

        if (traffic != null) aim = trafficAhead.Steer(traffic(), Flat3(pos), forward, speed, Flat3(aim), Ramming ? distance : float.MaxValue, ref desired);
        var to = Flat3(aim) - Flat3(pos);
        var right = new Vector3(-forward.Z, 0f, forward.X);
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward));
        float steer = Math.Clamp(angle / 0.5f, -1f, 1f);
        // A sharp turn needs a slow car.
        if (MathF.Abs(angle) > 0.9f) desired = MathF.Min(desired, 8f);

        float throttle = speed < desired - 0.5f ? 1f : 0f;
        float brake = speed > desired + 1.5f ? 1f : 0f;

        // Pinned against something: back out, turning the other way.
        if (throttle > 0f && MathF.Abs(speed) < 1.2f) stuckFor += Step; else stuckFor = 0f;
        if (stuckFor > 1.1f)
        {
            stuckFor = 0f;
            reverseFor = 1.3f;
            reverseSteer = -MathF.Sign(steer == 0f ? 1f : steer);
            sinceReplan = float.MaxValue;
        }
        return new DriveCommand(throttle, steer, brake);
    }

    private void PickTarget(Vector3 pos)
    {
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        float current = float.MaxValue;
        var list = targets();
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!IsLive(t)) continue;
            float d = Vector3.Distance(pos, t.Transform.Position);
            if (t == target) current = d;
            if (d < bestDistance) { bestDistance = d; best = t; }
        }
        // Stay on the chase unless another car is clearly nearer.
        if (target != null && current < float.MaxValue && bestDistance > current * 0.7f) return;
        if (best != target)
        {
            sinceReplan = float.MaxValue;
            trail.Clear();
        }
        target = best;
    }

    private static bool IsLive(GameObject t)
    {
        if (!t.IsAlive || !t.ActiveInHierarchy) return false;
        var box = t.GetComponent<BoxCollider>();
        return box != null && box.Enabled;
    }

    /// <summary>Plans a way to the intersection the target is driving towards, then to the target itself (off the target's road when it is to be cut off).</summary>
    private void Replan(Vector3 pos, Vector3 forward, Vector3 targetPos, Vector3 targetVelocity, bool cutOff, float top)
    {
        sinceReplan = 0f;
        waypoints.Clear();
        next = 0;
        var (a, b) = RoadGraph.RoadEnds(targetPos);
        var heading = targetVelocity.LengthSquared() > 0.01f ? targetVelocity : target!.Transform.Forward;
        var ahead = Vector3.Dot(RoadGraph.Position(b) - targetPos, heading) >= Vector3.Dot(RoadGraph.Position(a) - targetPos, heading) ? b : a;
        // A fast car is cut off from the front: the way keeps off its road.
        // Its round known: meet it head-on, coming the other way round.
        // The first corner of its round the police car reaches well before it.
        (GridNode, GridNode)? avoid = cutOff && a != b ? (a, b) : null;
        bool headOn = false;
        if (cutOff && trail.Round.Count > 0)
        {
            float toAhead = Vector3.Distance(Flat3(targetPos), RoadGraph.Position(ahead));
            float targetSpeed = MathF.Max(targetVelocity.Length(), 1f);
            for (int k = 1; k < trail.Round.Count && !headOn; k++)
            {
                if (!trail.MeetingWay(ahead, k, back, out var meeting)) break;
                graph.FindPath(pos, forward, meeting, path, avoid);
                if (path.Count == 0) graph.FindPath(pos, forward, meeting, path);
                if (path.Count == 0) continue;
                float ours = (Vector3.Distance(Flat3(pos), RoadGraph.Position(path[0])) + (path.Count - 1) * CityLayout.Spacing) / (0.7f * top);
                headOn = ours + MeetMargin < (toAhead + k * CityLayout.Spacing) / targetSpeed;
            }
        }
        if (!headOn)
        {
            graph.FindPath(pos, forward, ahead, path, avoid);
            if (path.Count == 0) graph.FindPath(pos, forward, ahead, path);
        }
        foreach (var node in path) waypoints.Add(RoadGraph.Position(node));
        if (headOn)
        {
            // Back along its round in its lane, nose to nose.
            var from = path.Count > 0 ? path[^1] : RoadGraph.NearestNode(pos);
            foreach (var node in back)
            {
                waypoints.Add(RoadGraph.Position(node) - RoadGraph.RightOf(RoadGraph.Direction(from, node)) * CityLayout.LaneOffset);
                from = node;
            }
        }
        waypoints.Add(Flat3(targetPos));
        // Skip an intersection that is already behind the car.
        if (waypoints.Count > 1 && Vector3.Dot(waypoints[0] - Flat3(pos), forward) < 0f && Vector3.Distance(Flat3(pos), waypoints[0]) < CityLayout.HalfRoad + 4f) next = 1;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.UnitZ;
    }

    private static Vector3 Flat3(Vector3 v) => new(v.X, 0f, v.Z);
}
