using System.Numerics;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Content.City;

namespace SirenCity.Game.Traffic;

/// <summary>
/// One civilian car driving the city's lanes on its own. Its <see cref="TrafficDirector"/> steps it
/// every physics step with what the car can see around it; the car keeps to the right-hand lane,
/// picks a way at every intersection, slows for the junction, stops behind whatever is ahead, gives
/// way to a car already in the junction and pulls over for a police car with its siren on. Its body
/// is an ordinary dynamic one: a ram throws it about, and it drives on once it has settled.
/// </summary>
public sealed class TrafficCar : Component
{
    /// <summary>Acceleration, braking and sideways grip of an ordinary car.</summary>
    private const float Acceleration = 3f;
    private const float Braking = 7f;
    private const float Grip = 6f;
    private const float MaxYawRate = 1.5f;
    /// <summary>Speeds through a junction: straight on and turning.</summary>
    private const float JunctionSpeed = 9f;
    private const float TurnSpeed = 5.5f;
    /// <summary>A car waits for the junction this far before its centre (just outside it).</summary>
    private const float StopLine = CityLayout.RoadWidth / 2f + 4f;
    /// <summary>How far a car pulled over for a siren moves out of its lane, towards the kerb.</summary>
    private const float PullOver = 2.4f;
    /// <summary>Waiting this long behind something that does not move, the car goes round it on the other lane.</summary>
    private const float PassAfter = 2.5f;
    private const float PassSeconds = 4.5f;
    /// <summary>A car goes round only when the other lane is free this far ahead.</summary>
    private const float PassClear = 25f;
    /// <summary>A difference this large between the velocity set and the one found means the car was hit.</summary>
    private const float KnockedBy = 2.5f;
    private const float KnockedSeconds = 1.2f;

    /// <summary>Cruising speed on the open road, m/s.</summary>
    public float CruiseSpeed = 12f;
    /// <summary>The lane being driven: from one intersection to the next, and where it turns there.</summary>
    public GridNode From;
    public GridNode To;
    public GridNode Next;

    private Rigidbody? body;
    private Vector3 lastSet;
    private bool driven;
    private float knocked;
    private float aside;
    private float stuckFor;
    private float reverseFor;
    private float blockedFor;
    private float passing;

    /// <summary>The speed this car wants this step (after the junction, the car ahead and the siren).</summary>
    public float WantedSpeed { get; private set; }

    /// <summary>True while the car waits for a junction to clear.</summary>
    public bool GivingWay { get; private set; }

    /// <summary>True while the car is pulled over for a police siren.</summary>
    public bool PulledOver { get; private set; }

    /// <summary>True while a ram has the car and it rolls where it was thrown.</summary>
    public bool Knocked => knocked > 0f;

    public override void Awake() => body = GetComponent<Rigidbody>();

    /// <summary>Distance from the lane's start intersection along the lane.</summary>
    public float Along(Vector3 p) => Vector3.Dot(p - RoadGraph.Position(From), RoadGraph.Direction(From, To));

    /// <summary>True when the car leaves its lane's end intersection in another direction than it came.</summary>
    public bool Turns => RoadGraph.Direction(From, To) != RoadGraph.Direction(To, Next);

    /// <summary>
    /// Puts the car on a lane point at its cruising speed, as if it had just driven in there: the director
    /// moves a car nobody can see to where the player will meet it.
    /// </summary>
    internal void PlaceOn(GridNode from, GridNode to, GridNode next, Vector3 position)
    {
        From = from;
        To = to;
        Next = next;
        var dir = RoadGraph.Direction(from, to);
        Transform.Position = new Vector3(position.X, Transform.Position.Y, position.Z);
        Transform.EulerAngles = new Vector3(0f, MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI, 0f);
        var cruise = dir * CruiseSpeed;
        if (body != null)
        {
            body.Velocity = cruise;
            body.AngularVelocity = Vector3.Zero;
        }
        lastSet = cruise;
        driven = true;
        knocked = 0f;
        aside = 0f;
        stuckFor = 0f;
        reverseFor = 0f;
        blockedFor = 0f;
        passing = 0f;
    }

    /// <summary>One physics step of driving; <paramref name="traffic"/> answers what is around.</summary>
    internal void Drive(TrafficDirector traffic, float dt)
    {
        if (body == null || !body.IsSimulated) return;
        var pos = Transform.Position;
        var forward = Flat(Transform.Forward);
        var left = new Vector3(forward.Z, 0f, -forward.X);
        var velocity = body.Velocity;
        var flatVelocity = new Vector3(velocity.X, 0f, velocity.Z);

        // A hit: the body goes where the ram threw it until it has settled.
        if (driven && Vector3.Distance(flatVelocity, lastSet) > KnockedBy) knocked = KnockedSeconds;
        if (knocked > 0f)
        {
            // Rolling and sliding out on its tyres.
            knocked -= dt;
            driven = false;
            WantedSpeed = 0f;
            body.Velocity = new Vector3(velocity.X * MathF.Exp(-1.5f * dt), velocity.Y, velocity.Z * MathF.Exp(-1.5f * dt));
            body.AngularVelocity *= MathF.Exp(-2.5f * dt);
            return;
        }

        var dir = RoadGraph.Direction(From, To);
        float along = Along(pos);
        var outDir = RoadGraph.Direction(To, Next);
        bool turns = dir != outDir;
        // Where the lane meets the next lane: the corner of a turn, or the intersection's far side.
        float cornerAlong = CityLayout.Spacing + (turns ? Vector3.Dot(RoadGraph.RightOf(outDir), dir) * CityLayout.LaneOffset : 0f);
        if (along >= cornerAlong)
        {
            traffic.EnterNextLane(this);
            dir = outDir;
            along = Along(pos);
            outDir = RoadGraph.Direction(To, Next);
            turns = dir != outDir;
            cornerAlong = CityLayout.Spacing + (turns ? Vector3.Dot(RoadGraph.RightOf(outDir), dir) * CityLayout.LaneOffset : 0f);
        }

        float speed = Vector3.Dot(flatVelocity, forward);
        float toCentre = CityLayout.Spacing - along;

        // The speed it wants: cruise, slower into the junction, stopped before it while it is taken.
        float wanted = CruiseSpeed;
        float junction = turns ? TurnSpeed : JunctionSpeed;
        wanted = MathF.Min(wanted, MathF.Sqrt(junction * junction + 2f * Braking * 0.5f * MathF.Max(0f, toCentre - CityLayout.HalfRoad)));
        GivingWay = toCentre > StopLine - 1f && toCentre < StopLine + 30f && traffic.JunctionTaken(this, To, dir);
        if (GivingWay) wanted = MathF.Min(wanted, StopSpeed(toCentre - StopLine));
        float gap = traffic.GapAhead(this, pos, forward);
        if (gap < float.MaxValue) wanted = MathF.Min(wanted, StopSpeed(gap - 3f));
        PulledOver = traffic.SirenNear(pos);
        if (PulledOver) wanted = MathF.Min(wanted, 3f);

        // Stuck behind something standing in the lane (a waiting car, a crash): round it on the left.
        if (gap < 10f && MathF.Abs(speed) < 0.5f && !GivingWay && !PulledOver) blockedFor += dt; else blockedFor = 0f;
        // The other lane's line, wherever the car is across the road now (in it already while passing).
        var otherLane = pos - RoadGraph.RightOf(dir) * (2f * CityLayout.LaneOffset + aside);
        if (blockedFor > PassAfter && toCentre > 50f && traffic.GapAhead(this, otherLane, forward) > PassClear)
        {
            passing = PassSeconds;
            blockedFor = 0f;
            // Too close to steer round it: back off a little first.
            if (gap < 3f) reverseFor = 1f;
        }
        if (passing > 0f)
        {
            passing -= dt;
            // Only what is in the other lane counts now: oncoming cars, not the one being passed.
            float clear = traffic.GapAhead(this, otherLane, forward);
            wanted = MathF.Min(CruiseSpeed, 7f);
            if (clear < float.MaxValue) wanted = MathF.Min(wanted, StopSpeed(clear - 3f));
        }
        WantedSpeed = wanted;
        float wantedAside = passing > 0f ? -2f * CityLayout.LaneOffset : PulledOver && !turns ? PullOver : 0f;
        aside = MoveTowards(aside, wantedAside, (passing > 0f ? 3f : 1.6f) * dt);

        // Backs off whatever it is pressed against (a wall, a kerb, a car across its way).
        if (reverseFor > 0f)
        {
            reverseFor -= dt;
            Apply(velocity, forward, MoveTowards(speed, -4f, Braking * dt), 0f, dt);
            return;
        }
        if (wanted > 2f && speed < 0.4f) stuckFor += dt; else stuckFor = 0f;
        if (stuckFor > 2.5f && !GivingWay && gap > 10f)
        {
            stuckFor = 0f;
            reverseFor = 1.4f;
        }

        // Pure pursuit of a point ahead on the lane, round the corner into the next lane.
        float look = Math.Clamp(4f + 0.55f * MathF.Abs(speed), 5f, 14f);
        var side = RoadGraph.RightOf(dir) * (CityLayout.LaneOffset + aside);
        float lead = along + look;
        Vector3 aim;
        if (lead <= cornerAlong) aim = RoadGraph.Position(From) + side + dir * lead;
        else
        {
            var corner = RoadGraph.Position(From) + side + dir * cornerAlong;
            aim = corner + outDir * (lead - cornerAlong);
        }
        var to = new Vector3(aim.X - pos.X, 0f, aim.Z - pos.Z);
        float distance = MathF.Max(1f, to.Length());
        float sinAngle = Vector3.Dot(to, left) / distance;
        float cosAngle = Vector3.Dot(to, forward) / distance;
        // Facing away from its lane (after a spin): turn hard towards it, slowly.
        if (cosAngle < 0f)
        {
            sinAngle = sinAngle >= 0f ? 1f : -1f;
            wanted = MathF.Min(wanted, 4f);
        }
        float yaw = Math.Clamp(2f * sinAngle * MathF.Max(speed, 0f) / distance, -MaxYawRate, MaxYawRate);

        float newSpeed = speed < wanted
            ? MathF.Min(wanted, speed + Acceleration * dt)
            : MathF.Max(wanted, speed - Braking * dt);
        Apply(velocity, forward, newSpeed, yaw, dt);
    }

    private void Apply(Vector3 velocity, Vector3 forward, float along, float yaw, float dt)
    {
        var right = new Vector3(-forward.Z, 0f, forward.X);
        float sideways = Vector3.Dot(velocity, right) * MathF.Exp(-Grip * dt);
        var set = forward * along + right * sideways;
        body!.Velocity = set + new Vector3(0f, velocity.Y, 0f);
        body.AngularVelocity = new Vector3(0f, yaw, 0f);
        lastSet = set;
        driven = true;
    }

    // The highest speed from which the car still stops within the distance, braking gently.
    private static float StopSpeed(float distance) => distance <= 0f ? 0f : MathF.Sqrt(2f * Braking * 0.6f * distance);

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.UnitZ;
    }

    private static float MoveTowards(float value, float target, float maxDelta) =>
        MathF.Abs(target - value) <= maxDelta ? target : value + MathF.Sign(target - value) * maxDelta;
}
