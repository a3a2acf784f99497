using System.Numerics;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Content.City;

namespace SirenCity.Testing;

/// <summary>
/// Drives the police car the way a player at the keyboard does, to measure how hard the levels are.
/// Its hands: the four driving keys, each only on or off, and every key press lands a reaction time
/// (0.25 s) after what it was pressed for. Its eyes: the target arrow and the minimap (where the
/// nearest fleeing car is, and so which way it has been going; the streets), and what is in front of
/// the camera (the traffic ahead). It knows nothing of a fleeing car's route: it cuts the car off at
/// the intersection it is driving towards, keeping off the car's own road when the car is faster,
/// and rams it once the way is clear and the car comes towards it or is slower than the police car.
/// </summary>
public sealed class HumanDriver : IDriveInput
{
    public const float ReactionSeconds = 0.25f;
    private const float Step = PhysicsWorld.FixedStep;
    private const float ReplanSeconds = 0.55f;
    private const float CornerSpeed = 13f;
    private const float BrakingRate = 15f;
    /// <summary>A fleeing car is chased from behind only when the police car closes the gap within this time.</summary>
    private const float CatchUpSeconds = 8f;
    /// <summary>A fleeing car coming head-on this close is met with the police car across its lane, nearly standing.</summary>
    private const float RoadblockDistance = 120f;
    private const float RoadblockSpeed = 6f;
    /// <summary>Seconds the police car means to be at a meeting corner before the fleeing car.</summary>
    private const float MeetMargin = 2f;

    private readonly RoadGraph graph;
    private readonly Func<IReadOnlyList<GameObject>> targets;
    private readonly Func<IReadOnlyList<GameObject>> traffic;
    // Room for the longest route across the grid and a whole round of a target, made once: planning
    // makes no garbage in the measured frames.
    private readonly List<Vector3> waypoints = new(4 * CityLayout.Lines * CityLayout.Lines);
    private readonly List<GridNode> path = new(4 * CityLayout.Lines * CityLayout.Lines);
    private readonly List<GridNode> back = new(TargetTrail.Remembered);
    private readonly TargetTrail trail = new();
    private readonly TrafficAhead trafficAhead = new();
    // Key presses on their way to the keys: what was decided one reaction time ago comes out now.
    private readonly DriveCommand[] delay = new DriveCommand[(int)MathF.Round(ReactionSeconds / Step)];
    private int delayAt;
    private GameObject? target;
    private Vector3 seenAt;
    private Vector3 seenVelocity;
    private bool seen;
    private float sinceReplan = float.MaxValue;
    private int next;
    private float stuckFor;
    private float reverseFor;
    private float reverseSteer;
    private float tapCarry;

    public HumanDriver(RoadGraph graph, Func<IReadOnlyList<GameObject>> targets, Func<IReadOnlyList<GameObject>> traffic)
    {
        this.graph = graph;
        this.targets = targets;
        this.traffic = traffic;
    }

    /// <summary>The fleeing car being chased (the one the arrow points at).</summary>
    public GameObject? Target => target;

    /// <summary>True while the target is driven at directly.</summary>
    public bool Ramming { get; private set; }

    public DriveCommand Read(CarController car)
    {
        // A player steers for where the car will be when the key lands, not where it is.
        var decided = Decide(car);
        var pressed = delay[delayAt];
        delay[delayAt] = decided;
        delayAt = (delayAt + 1) % delay.Length;
        return pressed;
    }

    /// <summary>What the keys should be now; they are pressed a reaction time later.</summary>
    private DriveCommand Decide(CarController car)
    {
        float speed = car.ForwardSpeed;
        float yawRate = car.Body?.AngularVelocity.Y ?? 0f;
        // Where the car will be, and which way it will face, when the keys pressed now take effect.
        var now = Flat(car.Transform.Forward);
        float heading = MathF.Atan2(now.X, now.Z) + yawRate * ReactionSeconds;
        var forward = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
        var pos = Flat3(car.Transform.Position) + now * speed * ReactionSeconds;

        if (reverseFor > 0f)
        {
            reverseFor -= Step;
            return Keys(-1f, reverseSteer);
        }

        Look(pos);
        if (target == null) return Keys(0f, 0f);

        float distance = Vector3.Distance(pos, seenAt);
        float targetSpeed = seenVelocity.Length();
        var toUs = distance > 1f ? (pos - seenAt) / distance : Vector3.Zero;
        bool comesAtUs = targetSpeed > 2f && Vector3.Dot(seenVelocity, toUs) > targetSpeed * 0.5f;
        // From behind only when the gap closes soon; a car nearly as fast is cut off instead.
        float closing = car.TopSpeed * 0.95f - targetSpeed;
        bool catchable = comesAtUs || distance < 35f || (closing > 0.5f && distance / closing < CatchUpSeconds);
        Ramming = distance < 230f && catchable && RoadGraph.IsClearLine(pos, seenAt, 1.5f);

        Vector3 aim;
        float desired;
        if (Ramming)
        {
            // Where the car will be by the time the keys land and the gap is closed.
            float lead = Math.Clamp(distance / MathF.Max(12f, speed + 6f), 0f, 1.2f) + ReactionSeconds;
            var predicted = seenAt + seenVelocity * lead;
            var soon = seenAt + seenVelocity * ReactionSeconds;
            aim = distance < 14f || !RoadGraph.IsClearLine(pos, predicted, 1.5f) ? soon : predicted;
            desired = car.TopSpeed;
            waypoints.Clear();
            // Coming straight down the street at the police car: block its lane and let it run into us.
            if (comesAtUs && distance < RoadblockDistance && Vector3.Dot(seenVelocity, forward) < -0.8f * targetSpeed)
            {
                var along = seenVelocity / targetSpeed;
                var onItsLine = seenAt + along * Vector3.Dot(pos - seenAt, along);
                aim = onItsLine - along * 10f;
                // Still beside its line: keep enough speed to steer across onto it.
                bool onIt = Vector3.Distance(pos, onItsLine) < 1f;
                desired = MathF.Min(desired, onIt ? RoadblockSpeed : 12f);
            }
        }
        else
        {
            sinceReplan += Step;
            if (sinceReplan >= ReplanSeconds || next >= waypoints.Count) Replan(pos, forward, speed, car.TopSpeed);
            while (next < waypoints.Count - 1 && Vector3.Distance(pos, waypoints[next]) < 13f) next++;
            aim = next < waypoints.Count ? waypoints[next] : seenAt;
            desired = Cornering.SpeedFor(waypoints, next, pos, car.TopSpeed, CornerSpeed, BrakingRate, 8f);
            if (next < waypoints.Count - 1) aim = DownTheMiddle(pos, aim, speed);
        }

        // Traffic in front of the camera: a line past it, or braking when there is no room.
        aim = trafficAhead.Steer(traffic(), Flat3(car.Transform.Position), now, speed, aim, Ramming ? distance : float.MaxValue, ref desired);

        var to = aim - pos;
        var right = new Vector3(-forward.Z, 0f, forward.X);
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward));
        if (MathF.Abs(angle) > 0.9f) desired = MathF.Min(desired, 9f);

        float steer = Tap(Math.Clamp(angle / 0.3f, -1f, 1f));
        float throttle = speed < desired - 1f ? 1f : speed > desired + 2.5f ? -1f : 0f;

        if (throttle > 0f && MathF.Abs(speed) < 1.2f) stuckFor += Step; else stuckFor = 0f;
        if (stuckFor > 1.2f)
        {
            stuckFor = 0f;
            reverseFor = 1.3f;
            reverseSteer = -(steer == 0f ? 1f : steer);
            sinceReplan = float.MaxValue;
        }
        return Keys(throttle, steer);
    }

    /// <summary>
    /// On the road to an intersection, a point a little way ahead on the road's middle line rather than
    /// the intersection itself: a driver keeps to the middle of the street (with room either side for
    /// the traffic) instead of drifting towards a point far away.
    /// </summary>
    private static Vector3 DownTheMiddle(Vector3 pos, Vector3 node, float speed)
    {
        var d = node - pos;
        float look = Math.Clamp(speed * 1.2f, 18f, 40f);
        if (MathF.Abs(d.X) < CityLayout.HalfRoad && MathF.Abs(d.Z) > look) return new Vector3(node.X, 0f, pos.Z + MathF.Sign(d.Z) * look);
        if (MathF.Abs(d.Z) < CityLayout.HalfRoad && MathF.Abs(d.X) > look) return new Vector3(pos.X + MathF.Sign(d.X) * look, 0f, node.Z);
        return node;
    }

    private static DriveCommand Keys(float throttle, float steer) => new(throttle, steer, 0f, false);

    /// <summary>
    /// A steering key tapped, as a player taps it: held for a share of the time that grows with how
    /// far the car has to turn (the share is carried over from step to step).
    /// </summary>
    private float Tap(float wanted)
    {
        tapCarry += wanted;
        if (tapCarry >= 0.5f) { tapCarry -= 1f; return 1f; }
        if (tapCarry <= -0.5f) { tapCarry += 1f; return -1f; }
        return 0f;
    }

    /// <summary>
    /// The nearest live fleeing car, as the arrow points at it, and which way it has been moving
    /// (from where it was seen a moment before).
    /// </summary>
    private void Look(Vector3 pos)
    {
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        var list = targets();
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!IsLive(t)) continue;
            float d = Vector3.Distance(pos, Flat3(t.Transform.Position));
            if (d < bestDistance) { bestDistance = d; best = t; }
        }
        if (best != target)
        {
            target = best;
            seen = false;
            sinceReplan = float.MaxValue;
            trail.Clear();
        }
        if (target == null) return;
        var now = Flat3(target.Transform.Position);
        trail.Saw(now);
        // Velocity as the eye judges it: smoothed over about half a second.
        if (seen) seenVelocity = Vector3.Lerp(seenVelocity, (now - seenAt) / Step, 1f - MathF.Exp(-Step / 0.5f));
        else seenVelocity = Vector3.Zero;
        seenAt = now;
        seen = true;
    }

    private static bool IsLive(GameObject t)
    {
        if (!t.IsAlive || !t.ActiveInHierarchy) return false;
        var box = t.GetComponent<BoxCollider>();
        return box != null && box.Enabled;
    }

    /// <summary>
    /// A way to the intersection the target is heading for, then down its road towards it. When the
    /// target is faster than the police car, the way keeps off the target's own road, so it is cut
    /// off from the front instead of followed.
    /// </summary>
    private void Replan(Vector3 pos, Vector3 forward, float speed, float top)
    {
        sinceReplan = 0f;
        waypoints.Clear();
        next = 0;
        var heading = seenVelocity.LengthSquared() > 1f ? seenVelocity : target!.Transform.Forward;
        // The minimap shows the alleys: out of one, the way on starts at its mouth ahead; a target
        // in one is met where it comes out.
        var ownExit = RoadGraph.AlleyExit(pos, forward);
        if (ownExit is { } exit) waypoints.Add(exit);
        var from = ownExit ?? pos;
        var targetExit = RoadGraph.AlleyExit(seenAt, heading);
        var (a, b) = RoadGraph.RoadEnds(targetExit ?? seenAt);
        bool towardsB = targetExit != null
            ? Vector3.Distance(RoadGraph.Position(b), from) <= Vector3.Distance(RoadGraph.Position(a), from)
            : Vector3.Dot(RoadGraph.Position(b) - seenAt, heading) >= Vector3.Dot(RoadGraph.Position(a) - seenAt, heading);
        var ahead = towardsB ? b : a;
        float targetSpeed = seenVelocity.Length();
        bool fast = targetSpeed > top * 0.75f;
        (GridNode, GridNode)? avoid = fast && a != b && targetExit == null ? (a, b) : null;
        // Once the minimap has shown it going round the same blocks: the first corner of its round the
        // police car can reach well before it, to meet it head-on there.
        bool headOn = false;
        if (fast && targetExit == null && trail.Round.Count > 0)
        {
            float toAhead = Vector3.Distance(seenAt, RoadGraph.Position(ahead));
            for (int k = 1; k < trail.Round.Count && !headOn; k++)
            {
                if (!trail.MeetingWay(ahead, k, back, out var meeting)) break;
                PlanTo(from, forward, speed, meeting, avoid);
                if (path.Count == 0) continue;
                float ours = (Vector3.Distance(from, RoadGraph.Position(path[0])) + (path.Count - 1) * CityLayout.Spacing) / (0.7f * top);
                float theirs = (toAhead + k * CityLayout.Spacing) / MathF.Max(targetSpeed, 1f);
                headOn = ours + MeetMargin < theirs;
            }
        }
        if (!headOn) PlanTo(from, forward, speed, ahead, avoid);
        foreach (var node in path) waypoints.Add(RoadGraph.Position(node));
        if (targetExit is { } meet) waypoints.Add(meet);
        if (headOn)
        {
            // Back along its round towards it, in its lane (on the police car's left), to meet it nose to nose.
            var last = path.Count > 0 ? path[^1] : RoadGraph.NearestNode(from);
            foreach (var node in back)
            {
                var travel = RoadGraph.Direction(last, node);
                waypoints.Add(RoadGraph.Position(node) - RoadGraph.RightOf(travel) * CityLayout.LaneOffset);
                last = node;
            }
        }
        waypoints.Add(seenAt);
        if (waypoints.Count > 1 && Vector3.Dot(waypoints[0] - pos, forward) < 0f && Vector3.Distance(pos, waypoints[0]) < CityLayout.HalfRoad + 4f) next = 1;
    }

    /// <summary>A way through the streets to an intersection, into <see cref="path"/>.</summary>
    private void PlanTo(Vector3 pos, Vector3 forward, float speed, GridNode goal, (GridNode, GridNode)? avoid)
    {
        graph.FindPath(pos, forward, goal, path, avoid);
        if (path.Count == 0) graph.FindPath(pos, forward, goal, path);
        // At speed nobody turns round in the middle of the street: on to the next intersection first.
        if (speed > 12f && path.Count > 0 && IsBehind(path[0], pos, forward))
        {
            var (ra, rb) = RoadGraph.RoadEnds(pos);
            var onward = IsBehind(ra, pos, forward) ? rb : ra;
            if (!IsBehind(onward, pos, forward))
            {
                var near = RoadGraph.Position(onward) - forward * (CityLayout.HalfRoad - 1f);
                graph.FindPath(near, forward, goal, path, avoid);
                if (path.Count == 0) graph.FindPath(near, forward, goal, path);
            }
        }
    }

    private static bool IsBehind(GridNode node, Vector3 pos, Vector3 forward)
    {
        var offset = RoadGraph.Position(node) - pos;
        return offset.Length() > CityLayout.HalfRoad && Vector3.Dot(offset, forward) < 0f;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.UnitZ;
    }

    private static Vector3 Flat3(Vector3 v) => new(v.X, 0f, v.Z);
}
