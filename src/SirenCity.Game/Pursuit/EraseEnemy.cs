using System.Numerics;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Pursuit;

/// <summary>
/// Turns a caught target into a wreck: heavy at once, a particle burst at 2 s, gone at 3 s. Sits
/// disabled on each target until the catch enables it; enabling it again does not start a second wreck.
/// </summary>
public sealed class EraseEnemy : Component
{
    private const float WreckMass = 100f;
    private const float ParticleDelay = 2f;
    private const float RemoveDelay = 3f;

    /// <summary>Particle effect released 2 s into the wreck; it stays in the scene.</summary>
    public Template? Particles;

    // The effect is copied into the scene, hidden, when the level opens: a catch then makes no garbage.
    private GameObject? particles;
    private double wreckedAt;
    private bool released;

    public override void Awake()
    {
        if (Particles != null) particles = Engine.InstantiateHidden(Particles);
    }

    // The catching ram empties the caught car's bar at once: a wreck never shows health left.
    public override void OnEnable() => GetComponent<HealthBar>()?.ShowEmpty();

    public override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.Mass = WreckMass;
        wreckedAt = Engine.Time.Time;
        Engine.Destroy(GameObject, RemoveDelay);
    }

    // Game time, as a wait would count it: a paused level holds the burst back too.
    public override void Update()
    {
        if (released || Engine.Time.Time - wreckedAt < ParticleDelay - 1e-5) return;
        released = true;
        if (particles == null || !particles.IsAlive) return;
        particles.Transform.LocalPosition = Transform.Position;
        particles.Transform.LocalRotation = Quaternion.Identity;
        particles.SetActive(true);
    }

    // A target removed without its wreck (the level left) takes its unused effect with it.
    public override void OnDestroy()
    {
        if (particles != null && !released && particles.IsAlive) Engine.Destroy(particles);
    }
}
