/*
 * Turns each frame's input into a record of changes on a ByteTape, and back into a full
 * InputState. Write compares the input with the last state kept here, marks the changed parts in a
 * mask byte and appends them; Read follows the mask, updates its kept state and copies the whole
 * of it out. Both directions must start from the same cleared state and go through the frames in
 * order, since a record means nothing without those before it.
 */
using System.Numerics;
using SirenCity.Engine.Input;

namespace SirenCity.Engine.Replay;

/// <summary>
/// Writes and reads the input of one frame. A frame holds its real time and only the parts of the input
/// that differ from the frame before (keys held, pressed, released, pad buttons, sticks, pointer, flags),
/// so a frame in which nothing changes takes five bytes. The last state is kept here, never in the
/// engine's input, because game code consumes presses during a frame.
/// </summary>
internal sealed class InputTape
{
    /// <summary>
    /// The eight flags fill the one mask byte, so a ninth part needs a wider mask. Changing a value
    /// makes existing recordings read wrongly.
    /// </summary>
    private const byte HeldBit = 1, PressedBit = 2, ReleasedBit = 4, PadHeldBit = 8, PadPressedBit = 16, AxesBit = 32, PointerBit = 64, FlagsBit = 128;

    /// <summary>
    /// No array length goes on the tape: the enum counts fix how many bytes each part takes, so
    /// writer and reader must agree on them.
    /// </summary>
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly bool[] padHeld = new bool[(int)PadButton.Count];
    private readonly bool[] padPressed = new bool[(int)PadButton.Count];
    private readonly float[] axes = new float[(int)PadAxis.Count];
    private Vector2 pointer;
    private ushort flags;

    public void Reset()
    {
        Array.Clear(held);
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(padHeld);
        Array.Clear(padPressed);
        Array.Clear(axes);
        pointer = Vector2.Zero;
        flags = 0;
    }

    public void Write(ByteTape tape, InputState input, float realSeconds)
    {
        tape.WriteFloat(realSeconds);
        byte mask = 0;
        // A part going back to empty is a change too. For a key held over three frames and flagged
        // pressed only in the first, the masks are 3, 2 and 0.
        if (Differs(held, input.HeldKeys)) mask |= HeldBit;
        if (Differs(pressed, input.PressedKeys)) mask |= PressedBit;
        if (Differs(released, input.ReleasedKeys)) mask |= ReleasedBit;
        if (Differs(padHeld, input.PadHeldButtons)) mask |= PadHeldBit;
        if (Differs(padPressed, input.PadPressedButtons)) mask |= PadPressedBit;
        if (!input.AxisValues.AsSpan().SequenceEqual(axes)) mask |= AxesBit;
        if (input.Pointer != pointer) mask |= PointerBit;
        if (input.Flags != flags) mask |= FlagsBit;
        tape.WriteByte(mask);
        // Parts follow in the order Read expects, with nothing on the tape to separate them. Copy
        // also makes the new values the base for the next frame's comparison.
        if ((mask & HeldBit) != 0) tape.WriteBits(Copy(input.HeldKeys, held));
        if ((mask & PressedBit) != 0) tape.WriteBits(Copy(input.PressedKeys, pressed));
        if ((mask & ReleasedBit) != 0) tape.WriteBits(Copy(input.ReleasedKeys, released));
        if ((mask & PadHeldBit) != 0) tape.WriteBits(Copy(input.PadHeldButtons, padHeld));
        if ((mask & PadPressedBit) != 0) tape.WriteBits(Copy(input.PadPressedButtons, padPressed));
        if ((mask & AxesBit) != 0)
        {
            input.AxisValues.AsSpan().CopyTo(axes);
            for (int i = 0; i < axes.Length; i++) tape.WriteFloat(axes[i]);
        }
        if ((mask & PointerBit) != 0)
        {
            pointer = input.Pointer;
            tape.WriteFloat(pointer.X);
            tape.WriteFloat(pointer.Y);
        }
        if ((mask & FlagsBit) != 0)
        {
            flags = input.Flags;
            tape.WriteUShort(flags);
        }
    }

    /// <summary>Reads the next frame into <paramref name="input"/>; returns its real time.</summary>
    public float Read(ByteTape tape, InputState input)
    {
        float seconds = tape.ReadFloat();
        byte mask = tape.ReadByte();
        // A part whose bit is clear takes no bytes and keeps its value from the frame before.
        if ((mask & HeldBit) != 0) tape.ReadBits(held);
        if ((mask & PressedBit) != 0) tape.ReadBits(pressed);
        if ((mask & ReleasedBit) != 0) tape.ReadBits(released);
        if ((mask & PadHeldBit) != 0) tape.ReadBits(padHeld);
        if ((mask & PadPressedBit) != 0) tape.ReadBits(padPressed);
        if ((mask & AxesBit) != 0) for (int i = 0; i < axes.Length; i++) axes[i] = tape.ReadFloat();
        if ((mask & PointerBit) != 0) pointer = new Vector2(tape.ReadFloat(), tape.ReadFloat());
        if ((mask & FlagsBit) != 0) flags = tape.ReadUShort();
        // Unchanged parts are copied out as well, because game code may have altered the input
        // since the last frame.
        held.AsSpan().CopyTo(input.HeldKeys);
        pressed.AsSpan().CopyTo(input.PressedKeys);
        released.AsSpan().CopyTo(input.ReleasedKeys);
        padHeld.AsSpan().CopyTo(input.PadHeldButtons);
        padPressed.AsSpan().CopyTo(input.PadPressedButtons);
        axes.AsSpan().CopyTo(input.AxisValues);
        input.Pointer = pointer;
        input.Flags = flags;
        return seconds;
    }

    private static bool Differs(bool[] last, bool[] now) => !now.AsSpan().SequenceEqual(last);

    /// <summary>
    /// Returns the kept array, so a caller can update the state and write it in one expression.
    /// </summary>
    private static bool[] Copy(bool[] from, bool[] into)
    {
        from.AsSpan().CopyTo(into);
        return into;
    }
}
