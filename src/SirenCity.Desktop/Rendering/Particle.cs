/*
 * Holds one particle's state, which ParticleSim advances in place each step; size and colour are
 * not stored but worked out from age on each read.
 */
using System.Numerics;
using SirenCity.Engine.Rendering;

namespace SirenCity.Desktop.Rendering;

/// <summary>How a particle is blended and shaped.</summary>
internal enum ParticleLook : byte { Soft, Glow, Debris, Streak }

/// <summary>One simulated particle of an effect.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector3 Gravity;
    public float Age;
    public float Life;
    public float StartSize;
    public float EndSize;
    public float Spin;
    public float Angle;
    /// <summary>
    /// Each step multiplies velocity by 1 - Drag * dt, floored at 0 so a long step cannot reverse
    /// it.
    /// </summary>
    public float Drag;
    public Rgba StartColor;
    public Rgba EndColor;
    public ParticleLook Look;

    /// <summary>
    /// A life of 0 or less counts as fully aged, which avoids dividing by zero; age 0.5 of life 2
    /// gives 0.25.
    /// </summary>
    public readonly float T => Life <= 0 ? 1f : Math.Clamp(Age / Life, 0f, 1f);
    public readonly float Size => StartSize + (EndSize - StartSize) * T;
    public readonly Rgba Color => Rgba.Lerp(StartColor, EndColor, T);
}
