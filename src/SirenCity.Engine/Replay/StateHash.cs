using System.Numerics;

namespace SirenCity.Engine.Replay;

/// <summary>
/// A 64-bit FNV-1a hash of the state a run ends in (the exact bits of every value, so one last-digit
/// difference in a pose changes it). Written at the end of a recording and compared by a re-run.
/// </summary>
public struct StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong value;
    private bool started;

    public readonly ulong Value => started ? value : Offset;

    public void Add(ulong bits)
    {
        if (!started)
        {
            value = Offset;
            started = true;
        }
        for (int i = 0; i < 8; i++)
        {
            value ^= (byte)(bits >> (i * 8));
            value *= Prime;
        }
    }

    public void Add(long v) => Add(unchecked((ulong)v));
    public void Add(double v) => Add(BitConverter.DoubleToUInt64Bits(v));
    public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));
    public void Add(uint v) => Add((ulong)v);

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    public void Add(string text)
    {
        foreach (char c in text) Add((uint)c);
    }

    /// <summary>Sixteen hex digits, as written in a recording.</summary>
    public readonly override string ToString() => Value.ToString("x16");
}
