using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.PathMover;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Storage;

namespace SirenCity.Bench;

/// <summary>
/// One physics step of a city: a ground slab, 600 static buildings in a 30 x 20 grid, 15 cars driven
/// by the car controller and 15 targets on path movers round the blocks, with the syncs and collision
/// dispatch. The baseline steps a bare solver world holding the same bodies, moved the same way by
/// setting their velocities directly.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBench
{
    private const int Columns = 30;
    private const int Rows = 20;
    private const float Spacing = 30f;
    private const int Drivers = 15;
    private const int Movers = 15;
    private static readonly Vector3 CarSize = new(2f, 1.4f, 4.5f);

    private GameEngine engine = null!;
    private World bare = null!;
    private readonly List<RigidBody> bareCars = new();
    private readonly List<(RigidBody Body, Vector3[] Loop)> bareMovers = new();
    private int bareStep;

    private static Vector3 BuildingAt(int column, int row) =>
        new((column - Columns / 2) * Spacing, 0f, (row - Rows / 2) * Spacing);

    private static float BuildingHeight(int column, int row) => 8f + (column * 7 + row * 13) % 23;

    /// <summary>The road loop round block k: corners halfway between buildings.</summary>
    private static Vector3[] LoopRound(int k)
    {
        var c = BuildingAt(3 + k % 10 * 2, 6 + k / 10 * 10);
        float h = Spacing / 2f;
        return [c + new Vector3(-h, 0f, -h), c + new Vector3(-h, 0f, h), c + new Vector3(h, 0f, h), c + new Vector3(h, 0f, -h)];
    }

    /// <summary>
    /// Driver k circles a road crossing: radius 5 at 7 u/s, starting on the circle's east side heading
    /// north (right turns), so it keeps clear of the buildings at the corners.
    /// </summary>
    private static Vector3 DriverStart(int k) => BuildingAt(2 + k % 8 * 3, 2 + k / 8 * 9) + new Vector3(Spacing / 2f + 5f, 0f, Spacing / 2f);

    private const float CircleSpeed = 7f;
    private const float CircleYawRate = 1.4f;

    [GlobalSetup]
    public void Setup()
    {
        SetupEngine();
        SetupBare();
        // Into the steady state: cars rolling, contacts made, pools grown.
        for (int i = 0; i < 600; i++)
        {
            OurStep();
            BareStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => bare.Dispose();

    private void SetupEngine()
    {
        engine = new GameEngine(new MemoryPreferences());
        engine.Scenes.Register(0, "City", scene =>
        {
            var ground = scene.Create("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent(new BoxCollider { Size = new Vector3(1200f, 1f, 1200f) });
            for (int c = 0; c < Columns; c++)
            {
                for (int r = 0; r < Rows; r++)
                {
                    float height = BuildingHeight(c, r);
                    var building = scene.Create($"Building{c}_{r}");
                    building.Transform.Position = BuildingAt(c, r) + new Vector3(0f, height / 2f, 0f);
                    building.AddComponent(new BoxCollider { Size = new Vector3(12f, height, 12f) });
                }
            }
            for (int k = 0; k < Drivers; k++)
            {
                var car = scene.Create($"Car{k}");
                car.Transform.Position = DriverStart(k);
                car.AddComponent(new Rigidbody { Mass = 1200f });
                car.AddComponent(new BoxCollider { Size = CarSize, Center = new Vector3(0f, 0.7f, 0f) });
                car.AddComponent(new CarController { Input = new ScriptedDriveInput(new DriveCommand(CircleSpeed / 38f, 0.966f)) });
            }
            for (int k = 0; k < Movers; k++)
            {
                var target = scene.Create($"Target{k}");
                var loop = LoopRound(k);
                target.Transform.Position = loop[0];
                target.AddComponent(new Rigidbody());
                target.AddComponent(new BoxCollider { Size = CarSize, Center = new Vector3(0f, 0.7f, 0f) });
                target.AddComponent(new PathMover { StartSpeed = 20f, Path = new WaypointPath($"Loop{k}", loop) });
            }
        });
        engine.Scenes.LoadNow(0);
        // Run the start stage once so the fixed updates are live.
        engine.Time.TimeScale = 0f;
        engine.Frame(1 / 60.0);
        engine.Time.TimeScale = 1f;
    }

    private void SetupBare()
    {
        bare = new World { SolveMode = SolveMode.Deterministic };
        RigidBody Box(Vector3 position, Vector3 size, Vector3 offset, MotionType type)
        {
            var body = bare.CreateRigidBody();
            body.AddShape(offset == Vector3.Zero ? new BoxShape(size) : new TransformedShape(new BoxShape(size), offset, JMatrix.Identity));
            body.Position = position;
            body.MotionType = type;
            body.Friction = 0f;
            return body;
        }
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(1200f, 1f, 1200f), Vector3.Zero, MotionType.Static);
        for (int c = 0; c < Columns; c++)
        {
            for (int r = 0; r < Rows; r++)
            {
                float height = BuildingHeight(c, r);
                Box(BuildingAt(c, r) + new Vector3(0f, height / 2f, 0f), new Vector3(12f, height, 12f), Vector3.Zero, MotionType.Static);
            }
        }
        for (int k = 0; k < Drivers; k++)
        {
            var car = Box(DriverStart(k), CarSize, new Vector3(0f, 0.7f, 0f), MotionType.Dynamic);
            car.SetMassInertia(1200f);
            car.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
            car.EnableCcd = true;
            bareCars.Add(car);
        }
        for (int k = 0; k < Movers; k++)
        {
            var loop = LoopRound(k);
            bareMovers.Add((Box(loop[0], CarSize, new Vector3(0f, 0.7f, 0f), MotionType.Kinematic), loop));
        }
    }

    private void OurStep() => engine.Physics.Simulate(PhysicsWorld.FixedStep);

    private void BareStep()
    {
        const float dt = PhysicsWorld.FixedStep;
        foreach (var car in bareCars)
        {
            Quaternion q = car.Orientation;
            var forward = Vector3.Transform(Vector3.UnitZ, q);
            forward.Y = 0f;
            forward = Vector3.Normalize(forward);
            Vector3 v = car.Velocity;
            car.Velocity = forward * CircleSpeed + new Vector3(0f, v.Y, 0f);
            car.AngularVelocity = new JVector(0f, -CircleYawRate, 0f);
        }
        // Round the loop at 20 u/s: 30 u per side, so a side every 90 steps.
        int side = bareStep / 90 % 4;
        foreach (var (body, loop) in bareMovers)
            body.Velocity = (loop[(side + 1) % 4] - loop[side]) / 30f * 20f;
        bareStep++;
        bare.Step(dt, multiThread: false);
    }

    [Benchmark(Baseline = true)]
    public void BareSolverStep() => BareStep();

    [Benchmark]
    public void CityPhysicsStep() => OurStep();
}
