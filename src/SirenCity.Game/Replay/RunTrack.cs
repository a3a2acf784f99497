using System.Numerics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Replay;

/// <summary>
/// Where the police car and the fleeing cars were, every <see cref="Interval"/> s of game time of a
/// run: position and heading (yaw) of each, and whether it was still in play. Shown instead of a re-run
/// when one cannot be trusted (another version of the game), and driven by the ghost.
/// </summary>
public sealed class RunTrack
{
    public const float Interval = 0.1f;
    private const int Floats = 4;

    private float[] samples;
    private readonly bool[] aliveMask;
    private byte[] alive;

    /// <param name="names">The tracked objects: the police car first, then the targets.</param>
    public RunTrack(IReadOnlyList<string> names, int expectedSamples)
    {
        Names = names.ToArray();
        samples = new float[Math.Max(1, expectedSamples) * Names.Length * Floats];
        alive = new byte[Math.Max(1, expectedSamples) * Names.Length];
        aliveMask = new bool[Names.Length];
    }

    internal RunTrack(string[] names, int count, float[] samples, byte[] alive)
    {
        Names = names;
        Count = count;
        this.samples = samples;
        this.alive = alive;
        aliveMask = new bool[names.Length];
    }

    public string[] Names { get; }

    /// <summary>Samples taken.</summary>
    public int Count { get; private set; }

    public float Duration => Math.Max(0, Count - 1) * Interval;

    internal ReadOnlySpan<float> RawSamples => samples.AsSpan(0, Count * Names.Length * Floats);
    internal ReadOnlySpan<byte> RawAlive => alive.AsSpan(0, Count * Names.Length);

    /// <summary>Notes where the objects are now (a destroyed or hidden one counts as out of play).</summary>
    public void Sample(IReadOnlyList<GameObject?> objects)
    {
        int n = Names.Length;
        if ((Count + 1) * n * Floats > samples.Length)
        {
            Array.Resize(ref samples, samples.Length * 2);
            Array.Resize(ref alive, alive.Length * 2);
        }
        int at = Count * n;
        for (int i = 0; i < n; i++)
        {
            var o = i < objects.Count ? objects[i] : null;
            bool inPlay = o != null && o.IsAlive && o.ActiveInHierarchy;
            var t = o?.Transform;
            var p = t?.Position ?? Vector3.Zero;
            int f = (at + i) * Floats;
            samples[f] = p.X;
            samples[f + 1] = p.Y;
            samples[f + 2] = p.Z;
            samples[f + 3] = t != null ? YawOf(t.Forward) : 0f;
            alive[at + i] = inPlay ? (byte)1 : (byte)0;
        }
        Count++;
    }

    /// <summary>The pose of object <paramref name="index"/> at <paramref name="time"/> s, between the two samples around it.</summary>
    public bool PoseAt(int index, float time, out Vector3 position, out float yaw)
    {
        position = Vector3.Zero;
        yaw = 0f;
        if (Count == 0 || index < 0 || index >= Names.Length) return false;
        float at = Math.Clamp(time / Interval, 0f, Count - 1);
        int a = (int)at;
        int b = Math.Min(a + 1, Count - 1);
        float k = at - a;
        int n = Names.Length;
        if (alive[a * n + index] == 0) return false;
        int fa = (a * n + index) * Floats, fb = (b * n + index) * Floats;
        position = Vector3.Lerp(new Vector3(samples[fa], samples[fa + 1], samples[fa + 2]), new Vector3(samples[fb], samples[fb + 1], samples[fb + 2]), k);
        float delta = samples[fb + 3] - samples[fa + 3];
        if (delta > MathF.PI) delta -= 2f * MathF.PI;
        if (delta < -MathF.PI) delta += 2f * MathF.PI;
        yaw = samples[fa + 3] + delta * k;
        return true;
    }

    /// <summary>Whether object <paramref name="index"/> was in play at the sample taken at or before <paramref name="time"/> s.</summary>
    public bool InPlayAt(int index, float time)
    {
        if (Count == 0 || index < 0 || index >= Names.Length) return false;
        int a = (int)Math.Clamp(time / Interval, 0f, Count - 1);
        return alive[a * Names.Length + index] != 0;
    }

    /// <summary>Heading about the up axis, 0 looking along +Z.</summary>
    public static float YawOf(Vector3 forward) => MathF.Atan2(forward.X, forward.Z);

    public static Quaternion RotationOf(float yaw) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
}
