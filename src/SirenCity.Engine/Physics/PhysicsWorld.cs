using SirenCity.Engine.Hosting;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Physics;

/// <summary>
/// Steps the simulation at fixed 1/60 s steps of game time (none while the time scale is 0), calls
/// FixedUpdate before each step and delivers collision-begin callbacks after it.
/// </summary>
public sealed class PhysicsWorld
{
    public const float FixedStep = 1f / 60f;
    /// <summary>At most this many steps per frame, so a slow frame never runs a long catch-up.</summary>
    public const int MaxStepsPerFrame = 6;

    private readonly GameEngine engine;
    private float accumulator;

    internal PhysicsWorld(GameEngine engine) => this.engine = engine;

    public long Steps { get; private set; }

    internal void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        accumulator += deltaTime;
        int steps = 0;
        while (accumulator >= FixedStep - 1e-6f && steps < MaxStepsPerFrame)
        {
            accumulator -= FixedStep;
            steps++;
            engine.RunFixedUpdates();
            Steps++;
        }
        if (steps == MaxStepsPerFrame) accumulator = 0f;
    }

    /// <summary>Delivers a beginning contact to both objects (used by the solver and by tests).</summary>
    public void ReportContact(GameObject a, GameObject b) => engine.DispatchCollisionEnter(a, b);
}
