using System.Buffers.Binary;

namespace SirenCity.Engine.Replay;

/// <summary>
/// A growable byte buffer written and read in order: the frames or the drive commands of a recording.
/// The buffer is made once with room for a long run and only grows (doubling) when a run outlasts it,
/// so recording a frame writes into memory that is already there.
/// </summary>
public sealed class ByteTape
{
    private byte[] buffer;
    private int length;
    private int position;

    public ByteTape(int capacity) => buffer = new byte[Math.Max(16, capacity)];

    /// <summary>A tape to read back bytes written earlier (a loaded recording).</summary>
    public ByteTape(byte[] bytes)
    {
        buffer = bytes;
        length = bytes.Length;
    }

    public int Length => length;
    public int Position => position;
    public bool AtEnd => position >= length;
    public int Capacity => buffer.Length;

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public void Clear()
    {
        length = 0;
        position = 0;
    }

    public void Rewind() => position = 0;

    private Span<byte> Take(int count)
    {
        if (length + count > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    public void WriteByte(byte value) => Take(1)[0] = value;

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    public void WriteUShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), value);

    /// <summary>Bools packed eight to a byte.</summary>
    public void WriteBits(ReadOnlySpan<bool> bits)
    {
        var span = Take((bits.Length + 7) / 8);
        span.Clear();
        for (int i = 0; i < bits.Length; i++) if (bits[i]) span[i >> 3] |= (byte)(1 << (i & 7));
    }

    private ReadOnlySpan<byte> Next(int count)
    {
        if (position + count > length) throw new ReplayDataException("the recording ends in the middle of a frame");
        var span = buffer.AsSpan(position, count);
        position += count;
        return span;
    }

    public byte ReadByte() => Next(1)[0];

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Next(4));

    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Next(2));

    public void ReadBits(Span<bool> into)
    {
        var span = Next((into.Length + 7) / 8);
        for (int i = 0; i < into.Length; i++) into[i] = (span[i >> 3] & (1 << (i & 7))) != 0;
    }

    /// <summary>The written bytes as an array of their own (when a recording is finished).</summary>
    public byte[] ToArray() => buffer.AsSpan(0, length).ToArray();
}

/// <summary>A recording whose bytes do not make sense (damaged, cut short, or from something else).</summary>
public sealed class ReplayDataException(string message) : Exception(message);
