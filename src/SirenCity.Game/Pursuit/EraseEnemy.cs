using System.Numerics;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Timing;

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

    // The catching ram empties the caught car's bar at once: a wreck never shows health left.
    public override void OnEnable() => GetComponent<HealthBar>()?.ShowEmpty();

    public override void Start()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.Mass = WreckMass;
        StartRoutine(ReleaseParticles());
        Engine.Destroy(GameObject, RemoveDelay);
    }

    private IEnumerator<Wait> ReleaseParticles()
    {
        yield return Wait.For(ParticleDelay);
        if (Particles != null) Engine.Instantiate(Particles, Transform.Position, Quaternion.Identity);
    }
}
