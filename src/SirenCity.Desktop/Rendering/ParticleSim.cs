using System.Numerics;
using SirenCity.Engine.Rendering;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// The running simulation of one emitter: a fixed pool of particles, the start burst, the steady rate
/// and the look of each kind (explosion fireball and debris, smoke, sparks, fire, dust). Particles
/// outlive their emitter until they fade, so a destroyed explosion does not vanish mid-air.
/// </summary>
internal sealed class ParticleSim
{
    public const int MaxParticles = 600;

    private readonly Particle[] particles = new Particle[MaxParticles];
    private uint seed;
    private int generation = -1;
    private float carry;

    public ParticleSim(int seed) => this.seed = (uint)seed * 2654435761u + 1u;

    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, Count);
    public Vector3 LastPosition { get; private set; }
    public int Layer { get; private set; }

    /// <summary>Forgets the effect so the pool can serve another emitter.</summary>
    public void Clear()
    {
        Count = 0;
        generation = -1;
        carry = 0;
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds; <paramref name="emitter"/> is null once it is gone.</summary>
    public void Step(ParticleEmitter? emitter, Vector3 position, int layer, double now, float dt)
    {
        if (emitter != null)
        {
            LastPosition = position;
            Layer = layer;
            if (emitter.Generation != generation)
            {
                generation = emitter.Generation;
                Count = 0;
                carry = 0;
                for (int i = 0; i < emitter.Burst; i++) Spawn(emitter, position, i, emitter.Burst);
                if (emitter.Kind == ParticleKind.Explosion) SpawnDebris(emitter, position);
            }
            bool emitting = emitter.Duration <= 0 || now - emitter.StartedAt < emitter.Duration;
            if (emitting && emitter.RatePerSecond > 0 && dt > 0)
            {
                carry += emitter.RatePerSecond * dt;
                int n = (int)carry;
                carry -= n;
                for (int i = 0; i < n; i++) Spawn(emitter, position, i, n);
            }
        }
        if (dt <= 0) return;
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[Count - 1];
                Count--;
                i--;
                continue;
            }
            p.Velocity += p.Gravity * dt;
            p.Velocity *= MathF.Max(0f, 1f - p.Drag * dt);
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            if (p.Look == ParticleLook.Debris && p.Position.Y < 0.05f && p.Velocity.Y < 0)
            {
                // Debris bounces once on the street and then slides to rest.
                p.Position.Y = 0.05f;
                p.Velocity = new Vector3(p.Velocity.X * 0.5f, -p.Velocity.Y * 0.3f, p.Velocity.Z * 0.5f);
                p.Spin *= 0.5f;
            }
        }
    }

    private void Spawn(ParticleEmitter e, Vector3 origin, int index, int total)
    {
        switch (e.Kind)
        {
            case ParticleKind.Explosion:
                // Half the burst is the fireball, the rest the smoke that rolls out of it.
                if (index % 2 == 0)
                {
                    Add(origin + RandomInSphere() * e.StartSize * 0.5f, RandomInSphere() * e.Speed * 0.6f, Vector3.Zero,
                        e.Lifetime * Range(0.35f, 0.6f), e.StartSize, e.EndSize * 1.1f, e.StartColor, e.EndColor, ParticleLook.Glow, drag: 2.5f);
                }
                else
                {
                    var smokeStart = new Rgba(70, 62, 58, 210);
                    var smokeEnd = new Rgba(30, 30, 30, 0);
                    Add(origin + RandomInSphere() * e.StartSize, RandomInSphere() * e.Speed * 0.35f + new Vector3(0, e.Speed * 0.25f, 0),
                        new Vector3(0, 1.2f, 0), e.Lifetime * Range(0.9f, 1.5f), e.StartSize * 0.8f, e.EndSize * 1.6f, smokeStart, smokeEnd, ParticleLook.Soft, drag: 1.2f);
                }
                break;
            case ParticleKind.Sparks:
                Add(origin, Cone(e.Spread) * e.Speed * Range(0.5f, 1.2f), e.Gravity, e.Lifetime * Range(0.5f, 1f),
                    e.StartSize, e.EndSize, e.StartColor, e.EndColor, ParticleLook.Streak, drag: 0.4f);
                break;
            case ParticleKind.Fire:
                Add(origin + Flat() * e.Spread * 0.4f, Cone(e.Spread * 0.3f) * e.Speed * Range(0.6f, 1f), e.Gravity,
                    e.Lifetime * Range(0.6f, 1f), e.StartSize, e.EndSize, e.StartColor, e.EndColor, ParticleLook.Glow, drag: 0.8f);
                break;
            case ParticleKind.Dust:
                Add(origin + Flat() * e.Spread * 0.5f, (Flat() * e.Spread + new Vector3(0, 0.3f, 0)) * e.Speed * Range(0.4f, 1f), e.Gravity,
                    e.Lifetime * Range(0.7f, 1.2f), e.StartSize, e.EndSize, e.StartColor, e.EndColor, ParticleLook.Soft, drag: 1.5f);
                break;
            case ParticleKind.Smoke:
            default:
                Add(origin + RandomInSphere() * e.StartSize * 0.3f, Cone(e.Spread) * e.Speed * Range(0.6f, 1f), e.Gravity,
                    e.Lifetime * Range(0.8f, 1.2f), e.StartSize, e.EndSize, e.StartColor, e.EndColor, ParticleLook.Soft, drag: 0.6f);
                break;
        }
        _ = total;
    }

    private void SpawnDebris(ParticleEmitter e, Vector3 origin)
    {
        // Small bits that land within a few metres and are gone in about a second: flung far and
        // living long, they crossed the camera as big dark squares and hung in the air when the
        // level's end froze the clock.
        int pieces = Math.Clamp(e.Burst / 4, 6, 24);
        var dark = new Rgba(62, 58, 54);
        for (int i = 0; i < pieces; i++)
        {
            var dir = Cone(0.9f);
            Add(origin + new Vector3(0, 0.5f, 0), dir * Math.Max(4f, e.Speed * 0.8f) * Range(0.5f, 1f), new Vector3(0, -9.81f, 0),
                Range(0.8f, 1.4f), Range(0.07f, 0.18f), Range(0.06f, 0.14f), dark, dark.WithAlpha(0), ParticleLook.Debris, drag: 0.3f);
        }
        var flashStart = new Rgba(255, 244, 200, 255);
        var flashEnd = new Rgba(255, 140, 40, 0);
        for (int i = 0; i < 12; i++)
        {
            Add(origin + new Vector3(0, 0.5f, 0), Cone(1.5f) * Math.Max(8f, e.Speed * 2.5f) * Range(0.4f, 1f), new Vector3(0, -9.81f, 0),
                Range(0.4f, 0.9f), 0.08f, 0.04f, flashStart, flashEnd, ParticleLook.Streak, drag: 0.5f);
        }
    }

    private void Add(Vector3 pos, Vector3 vel, Vector3 gravity, float life, float size0, float size1, Rgba c0, Rgba c1, ParticleLook look, float drag)
    {
        if (Count >= MaxParticles) return;
        particles[Count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Gravity = gravity,
            Life = Math.Max(0.05f, life),
            StartSize = size0,
            EndSize = size1,
            StartColor = c0,
            EndColor = c1,
            Look = look,
            Drag = drag,
            Angle = Range(0f, MathF.Tau),
            Spin = Range(-1.5f, 1.5f),
        };
    }

    // A small xorshift: visual only, seeded per effect so a replay looks the same.
    private float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / 16777216f;
    }

    private float Range(float a, float b) => a + (b - a) * Next();

    private Vector3 RandomInSphere()
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3(Next() * 2 - 1, Next() * 2 - 1, Next() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    private Vector3 Flat()
    {
        float a = Next() * MathF.Tau, r = MathF.Sqrt(Next());
        return new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
    }

    /// <summary>A direction around +Y; spread 0 = straight up, 1 = a wide cone, 2 = nearly every way.</summary>
    private Vector3 Cone(float spread)
    {
        var v = Vector3.UnitY + RandomInSphere() * spread;
        return v.LengthSquared() < 1e-6f ? Vector3.UnitY : Vector3.Normalize(v);
    }
}
