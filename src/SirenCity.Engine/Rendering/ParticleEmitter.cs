using System.Numerics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Rendering;

public enum ParticleKind { Explosion, Smoke, Sparks, Fire, Rain, Dust }

/// <summary>
/// A particle effect at its object. The look is simulated by the backend; the data here says what it
/// is: a burst at start and/or a steady rate, lifetime, size, colours, spread and speed.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public ParticleKind Kind { get; set; } = ParticleKind.Smoke;
    public int Burst { get; set; }
    public float RatePerSecond { get; set; }
    public float Lifetime { get; set; } = 1.5f;
    public float StartSize { get; set; } = 0.6f;
    public float EndSize { get; set; } = 2f;
    public Rgba StartColor { get; set; } = new(80, 80, 80, 200);
    public Rgba EndColor { get; set; } = new(40, 40, 40, 0);
    public float Speed { get; set; } = 3f;
    public float Spread { get; set; } = 1f;
    public Vector3 Gravity { get; set; } = new(0, 1f, 0);
    /// <summary>Seconds the emitter keeps emitting (0 = forever).</summary>
    public float Duration { get; set; }
    /// <summary>For rain: half-size of the box around the object that rain falls in.</summary>
    public Vector3 Area { get; set; } = new(30, 20, 30);
    /// <summary>Game time when the emitter started (set when enabled).</summary>
    public double StartedAt { get; private set; }
    /// <summary>Incremented each time the emitter (re)starts; the backend restarts its simulation.</summary>
    public int Generation { get; private set; }

    public override void OnEnable()
    {
        StartedAt = Engine.Time.Time;
        Generation++;
    }
}
