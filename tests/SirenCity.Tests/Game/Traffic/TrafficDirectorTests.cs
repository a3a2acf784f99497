using System.Numerics;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Content.Cars;
using SirenCity.Game.Content.City;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Game.Traffic;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Traffic;

/// <summary>
/// The civilian traffic of a level, played headless on the whole game: it drives the lanes on its
/// own, queues, passes, pulls over for a siren, takes rams as a physical body and is never a target.
/// </summary>
public class TrafficDirectorTests
{
    private static (GameRun Run, TrafficDirector Traffic) Level(int level)
    {
        var run = new GameRun(1f / 60f, GameRun.PrefsWithLevelsOpen(level));
        run.StartLevel(level, 2, 1);
        run.Click("ObjectiveStartButton");
        return (run, run.Engine.FindObjectOfType<TrafficDirector>()!);
    }

    private static float BarX(TrafficCar car) => car.GameObject.FindChild("HealthBarFrame")!.FindChild("HealthBar")!.Transform.LocalPosition.X;

    private static Rigidbody Body(GameObject o) => o.GetComponent<Rigidbody>()!;

    private static void ParkOnThePavement(GameObject police)
    {
        var p = police.Transform.Position;
        var (a, b) = RoadGraph.RoadEnds(p);
        var kerbward = RoadGraph.RightOf(RoadGraph.Direction(a, b));
        var centre = RoadGraph.Position(a);
        float across = Vector3.Dot(p - centre, kerbward);
        police.Transform.Position = p + kerbward * (MathF.Sign(across) * (CityLayout.HalfRoad + CityLayout.SidewalkWidth / 2f) - across) + Vector3.UnitY * 0.2f;
        Body(police).Velocity = Vector3.Zero;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void CarsDriveTheRightHandLanesAndRarelyTouch()
    {
        // Level 5: Heath_Check counts contacts there, so a bump between two traffic cars would show on a bar.
        var (run, traffic) = Level(5);
        // The police car parked on the pavement: the traffic drives around it on its own, none of it queued behind it.
        ParkOnThePavement(run.PoliceCar);
        var cars = traffic.Cars;
        Assert.All(cars, c => Assert.Equal(GameCatalogue.EnemyTag, c.GameObject.Tag));
        var last = cars.Select(c => c.Transform.Position).ToArray();
        var moved = new float[cars.Length];
        int samples = 0, inLane = 0;
        for (int s = 0; s < 90 * 4; s++)
        {
            run.Seconds(0.25);
            for (int i = 0; i < cars.Length; i++)
            {
                var p = cars[i].Transform.Position;
                moved[i] += Vector3.Distance(p, last[i]);
                last[i] = p;
                Assert.True(RoadGraph.IsOnRoad(p), $"{cars[i].GameObject.Name} is on a road at {p}");
                // Between intersections: on the right of the road's centre line for its heading.
                var (a, b) = RoadGraph.RoadEnds(p);
                if (a == b) continue;
                var dir = RoadGraph.Direction(cars[i].From, cars[i].To);
                float right = Vector3.Dot(p - RoadGraph.Position(cars[i].From), RoadGraph.RightOf(dir));
                samples++;
                if (right > 1.5f && right < CityLayout.HalfRoad) inLane++;
            }
        }
        Assert.All(moved, m => Assert.True(m > 500f, $"every car keeps driving ({m:F0} m in 90 s)"));
        Assert.True(inLane > samples * 0.97, $"cars keep right ({inLane} of {samples} samples)");
        // Queues and junctions keep them apart: a bump between two ("Enemy" is 0.012 on the bar here, the
        // start on the ground 0.0035) is rare, not the rule: at most two pairs of the 21 cars in 90 s.
        int bumped = cars.Count(c => BarX(c) <= -0.012f);
        Assert.True(bumped <= 4, $"{bumped} of {cars.Length} cars bumped another");
    }

    [Fact]
    public void SameSeedGivesTheSameTraffic()
    {
        Vector3[] After20s()
        {
            var (run, traffic) = Level(4);
            run.Seconds(20);
            return traffic.Cars.Select(c => c.Transform.Position).ToArray();
        }
        var first = After20s();
        var second = After20s();
        Assert.Equal(first, second);
        Assert.True(first.Length == SirenCity.Tests.Game.Content.Scenes.TrafficPlanTests.Expected(4));
    }

    /// <summary>
    /// The police car standing near one corner of town, looking out of it: the cars far from it are moved, one by one, onto lanes
    /// around it (120–250 m, never where its camera looks, never on another car), and each keeps driving there.
    /// </summary>
    [Fact]
    public void FarCarsAreMovedAroundThePoliceCarOutOfItsSight()
    {
        var (run, traffic) = Level(3);
        var police = run.PoliceCar;
        police.Transform.Position = RoadGraph.Position(new GridNode(2, 2)) + RoadGraph.RightOf(-Vector3.UnitX) * CityLayout.LaneOffset + new Vector3(60f, 0.05f, 0f);
        police.Transform.EulerAngles = new Vector3(0f, -90f, 0f);
        Body(police).Velocity = Vector3.Zero;
        run.Frames(1);
        var cars = traffic.Cars;
        var eye = Flat(police.Transform.Position) + Vector3.UnitX * 8f;
        int Near(float within) => cars.Count(c => Vector3.Distance(Flat(c.Transform.Position), Flat(police.Transform.Position)) < within);
        int nearAtStart = Near(300f);

        var last = cars.Select(c => Flat(c.Transform.Position)).ToArray();
        int moves = 0;
        for (int f = 0; f < 20 * 60; f++)
        {
            run.Frames(1);
            for (int i = 0; i < cars.Length; i++)
            {
                var p = Flat(cars[i].Transform.Position);
                if (Vector3.Distance(p, last[i]) > 20f)
                {
                    moves++;
                    float distance = Vector3.Distance(p, Flat(police.Transform.Position));
                    Assert.InRange(distance, 119f, 251f);
                    var look = Vector3.Normalize(p - eye);
                    Assert.True(-look.X < 0.43f, $"{cars[i].GameObject.Name} is put out of the camera's view (cos {-look.X:F2})");
                    for (int k = 0; k < cars.Length; k++)
                        if (k != i) Assert.True(Vector3.Distance(p, Flat(cars[k].Transform.Position)) > 20f, $"{cars[i].GameObject.Name} is put clear of {cars[k].GameObject.Name}");
                    Assert.True(RoadGraph.IsOnRoad(p), $"{cars[i].GameObject.Name} is put on a road");
                }
                last[i] = p;
            }
        }
        Assert.True(moves >= 6, $"far cars were moved near ({moves} moves)");
        Assert.True(Near(300f) >= nearAtStart + 6, $"the police car's streets got busy ({nearAtStart} → {Near(300f)} of {cars.Length} cars within 300 m)");
        Assert.Equal(cars.Length, cars.Count(c => c.GameObject.IsAlive));
        // They drive on from where they were put.
        Assert.Contains(cars, c => c.WantedSpeed > 5f && Vector3.Distance(Flat(c.Transform.Position), Flat(police.Transform.Position)) < 300f);
    }

    /// <summary>The police car parked in a lane: the traffic car behind stops short of it, waits, then goes round on the other lane.</summary>
    [Fact]
    public void CarStopsBehindAStandingCarThenGoesRoundIt()
    {
        var (run, traffic) = Level(2);
        // A car with a long stretch of its lane still ahead.
        var car = traffic.Cars.First(c => c.Along(c.Transform.Position) < 90f);
        var police = run.PoliceCar;
        var dir = RoadGraph.Direction(car.From, car.To);
        // In the same lane, 30 m ahead, standing.
        police.Transform.Position = car.Transform.Position + dir * 30f + Vector3.UnitY * 0.05f;
        police.Transform.Rotation = car.Transform.Rotation;
        Body(police).Velocity = Vector3.Zero;
        float startAlong = car.Along(car.Transform.Position);

        float closest = float.MaxValue;
        bool stopped = false;
        for (int s = 0; s < 5 * 60; s++)
        {
            run.Frames(1);
            float gap = Vector3.Distance(car.Transform.Position, police.Transform.Position);
            closest = MathF.Min(closest, gap);
            if (Body(car.GameObject).Velocity.Length() < 0.3f && gap < 14f) stopped = true;
        }
        Assert.True(stopped, "it came to a stop behind the standing car");
        Assert.True(closest > 5f, $"without touching it (closest {closest:F1} m)");
        run.Seconds(12);
        float past = Vector3.Dot(car.Transform.Position - police.Transform.Position, dir);
        Assert.True(past > 5f || car.Along(car.Transform.Position) < startAlong, $"it went round and on ({past:F1} m past)");
    }

    [Fact]
    public void CarsPullOverForASirenButNotForAPoliceCarWithoutOne()
    {
        var (run, traffic) = Level(3);
        var car = traffic.Cars[0];
        var police = run.PoliceCar;
        run.Seconds(5);
        // Parked on the pavement side of the other lane, level with the car.
        void ParkBeside() { police.Transform.Position = car.Transform.Position - RoadGraph.RightOf(RoadGraph.Direction(car.From, car.To)) * 9f + Vector3.UnitY * 0.05f; Body(police).Velocity = Vector3.Zero; }
        ParkBeside();
        run.Seconds(0.5);
        Assert.False(car.PulledOver, "no siren: the car drives on");
        Assert.True(Body(car.GameObject).Velocity.Length() > 5f);

        PoliceCarBuilder.ToggleSiren(police);
        ParkBeside();
        run.Frames(2);
        Assert.True(car.PulledOver, "the siren makes it pull over");
        run.Seconds(2);
        Assert.True(car.WantedSpeed <= 3f && Body(car.GameObject).Velocity.Length() < 4f, "and slow right down");
    }

    /// <summary>A ram pushes the car away, counts on its bar, pays nothing and is no enemy death.</summary>
    [Fact]
    public void RamThrowsTheCarAboutAndPaysNothing()
    {
        var (run, traffic) = Level(3);
        var mission = run.Engine.FindObjectOfType<GamePlayScript>()!;
        var car = traffic.Cars[0];
        var police = run.PoliceCar;
        run.Seconds(1);
        var side = RoadGraph.RightOf(RoadGraph.Direction(car.From, car.To));
        // Aimed at where the car will be when the police car gets there (14 m at 22 m/s).
        var meet = car.Transform.Position + Body(car.GameObject).Velocity * (14f / 22f);
        police.Transform.Position = new Vector3(meet.X, car.Transform.Position.Y, meet.Z) - side * 14f + Vector3.UnitY * 0.05f;
        police.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(side.X, side.Z));
        Body(police).Velocity = side * 22f;
        float barBefore = BarX(car);
        var input = new ScriptedDriveInput();
        input.Set(1f, 0f);
        police.GetComponent<CarController>()!.Input = input;

        bool knocked = false;
        float push = 0f;
        for (int s = 0; s < 90 && !knocked; s++)
        {
            run.Frames(1);
            knocked = car.Knocked;
            push = MathF.Max(push, Vector3.Dot(Body(car.GameObject).Velocity, side));
        }
        Assert.True(knocked, "the ram knocks the car out of its driving");
        Assert.True(push > 3f, $"and pushes it sideways ({push:F1} m/s)");
        Assert.True(BarX(car) < barBefore, "its bar counts the collision");
        Assert.Equal(0, run.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal(0, mission.enemyCounter);
        Assert.False(run.Shown("LevelCompleteDialogue"));
        run.Seconds(6);
        Assert.False(car.Knocked);
        Assert.True(Body(car.GameObject).Velocity.Length() > 3f, "it drives on once it has settled");
    }
}
