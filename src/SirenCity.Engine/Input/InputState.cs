using System.Numerics;

namespace SirenCity.Engine.Input;

/// <summary>
/// The input of one frame, filled by the host before the frame runs: keys held and pressed this
/// frame, the pointer in the 1280x720 reference frame, one gamepad, and window events.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly bool[] padHeld = new bool[(int)PadButton.Count];
    private readonly bool[] padPressed = new bool[(int)PadButton.Count];
    private readonly float[] axes = new float[(int)PadAxis.Count];
    private readonly Key[] pressSource = new Key[(int)Key.Count];
    private readonly Key[] pressSecond = new Key[(int)Key.Count];
    private readonly PadButton?[] pressPad = new PadButton?[(int)Key.Count];
    private readonly bool[] aliased = new bool[(int)Key.Count];
    private bool anyAlias;

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyDown(Key key)
    {
        if (!anyAlias || !aliased[(int)key]) return pressed[(int)key];
        var first = pressSource[(int)key];
        var second = pressSecond[(int)key];
        return (first != Key.None && pressed[(int)first]) || (second != Key.None && pressed[(int)second])
               || (pressPad[(int)key] is { } pad && padPressed[(int)pad]);
    }
    public bool GetKeyUp(Key key) => released[(int)key];

    /// <summary>
    /// Hides this frame's press of a key from every later reader (a modal overlay takes the back key, as a
    /// phone dialog does, so the screen beneath does not also act on it).
    /// </summary>
    public void ConsumeKeyDown(Key key)
    {
        pressed[(int)key] = false;
        if (key == Key.Escape && BackButton is { } back) padPressed[(int)back] = false;
    }

    /// <summary>Hides this frame's press of a pad button from every later reader.</summary>
    public void ConsumePadDown(PadButton button)
    {
        padPressed[(int)button] = false;
        if (button == BackButton) pressed[(int)Key.Escape] = false;
    }

    /// <summary>
    /// Rebinds a key that game code reads by its fixed name: from now on <see cref="GetKeyDown"/> of
    /// <paramref name="read"/> reports presses of <paramref name="source"/> or <paramref name="second"/> (and of
    /// <paramref name="pad"/>, if given) instead of its own. Held state (<see cref="GetKey"/>) stays physical.
    /// The key itself as source and no pad undoes it.
    /// </summary>
    public void SetPressAlias(Key read, Key source, Key second = Key.None, PadButton? pad = null)
    {
        if (read is Key.None or Key.Count) return;
        bool identity = source == read && second is Key.None && pad == null;
        pressSource[(int)read] = identity ? Key.None : Valid(source);
        pressSecond[(int)read] = identity ? Key.None : Valid(second);
        pressPad[(int)read] = identity ? null : pad;
        aliased[(int)read] = !identity;
        anyAlias = Array.IndexOf(aliased, true) >= 0;
    }

    private static Key Valid(Key k) => k == Key.Count ? Key.None : k;

    /// <summary>The first key pressed this frame (physical, in key order), or <see cref="Key.None"/>.</summary>
    public Key FirstKeyDown()
    {
        for (int k = 1; k < pressed.Length; k++) if (pressed[k]) return (Key)k;
        return Key.None;
    }

    /// <summary>The first pad button pressed this frame, or null.</summary>
    public PadButton? FirstPadDown()
    {
        for (int b = 0; b < padPressed.Length; b++) if (padPressed[b]) return (PadButton)b;
        return null;
    }

    /// <summary>
    /// What the player last used: the pointer (a mouse click or a touch), the keyboard or the pad. It
    /// carries over between frames and scenes; noted once a frame after the input is in.
    /// </summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>A stick pushed this far counts as using the pad (a resting stick's drift does not).</summary>
    public const float StickUseThreshold = 0.5f;

    internal void NoteLastDevice()
    {
        if (PointerPressed || PointerHeld) LastDevice = InputDevice.Pointer;
        else if (FirstKeyDown() != Key.None) LastDevice = InputDevice.Keyboard;
        else if (FirstPadDown() != null || StickInUse()) LastDevice = InputDevice.Pad;
    }

    private bool StickInUse()
    {
        foreach (var a in axes) if (MathF.Abs(a) >= StickUseThreshold) return true;
        return false;
    }

    /// <summary>Pointer position in reference-frame units (1280x720, origin top left).</summary>
    public Vector2 Pointer { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    public bool PadConnected { get; private set; }
    /// <summary>The rumble the game asks of the gamepad (output, not input: never recorded).</summary>
    public PadRumble Rumble { get; } = new();
    public bool PadConnectedThisFrame { get; private set; }
    public bool PadDisconnectedThisFrame { get; private set; }
    public bool GetPad(PadButton b) => padHeld[(int)b];
    public bool GetPadDown(PadButton b) => padPressed[(int)b];
    public float GetAxis(PadAxis a) => axes[(int)a];

    public bool FocusLost { get; private set; }
    public bool FocusGained { get; private set; }
    public bool Resized { get; private set; }

    /// <summary>Clears the one-frame flags; held keys stay held.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(padPressed);
        PointerPressed = PointerReleased = false;
        PadConnectedThisFrame = PadDisconnectedThisFrame = false;
        FocusLost = FocusGained = Resized = false;
    }

    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if (down && !held[k]) pressed[k] = true;
        if (!down && held[k]) released[k] = true;
        held[k] = down;
    }

    /// <summary>A press and release within one frame (a quick tap).</summary>
    public void TapKey(Key key)
    {
        pressed[(int)key] = true;
        released[(int)key] = true;
        held[(int)key] = false;
    }

    public void SetPointer(Vector2 position, bool down)
    {
        Pointer = position;
        if (down && !PointerHeld) PointerPressed = true;
        if (!down && PointerHeld) PointerReleased = true;
        PointerHeld = down;
    }

    /// <summary>A click at a point within one frame.</summary>
    public void TapPointer(Vector2 position)
    {
        Pointer = position;
        PointerPressed = PointerReleased = true;
        PointerHeld = false;
    }

    public void SetPadConnected(bool connected)
    {
        if (connected && !PadConnected) PadConnectedThisFrame = true;
        if (!connected && PadConnected)
        {
            PadDisconnectedThisFrame = true;
            Array.Clear(padHeld);
            Array.Clear(axes);
        }
        PadConnected = connected;
    }

    /// <summary>
    /// The pad button that is the back key (B in the common layout): its press is also a press of Escape,
    /// so whatever answers the back key (closing a dialog, an ad, a screen) answers it, and taking one takes both.
    /// </summary>
    public PadButton? BackButton { get; set; } = PadButton.East;

    public void SetPad(PadButton b, bool down)
    {
        if (down && !padHeld[(int)b])
        {
            padPressed[(int)b] = true;
            if (b == BackButton) pressed[(int)Key.Escape] = true;
        }
        padHeld[(int)b] = down;
    }

    public void SetAxis(PadAxis a, float value) => axes[(int)a] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public void SetFocus(bool gained) { if (gained) FocusGained = true; else FocusLost = true; }
    public void SetResized() => Resized = true;

    // ---- recording and replay ---------------------------------------------------------------

    internal bool[] HeldKeys => held;
    internal bool[] PressedKeys => pressed;
    internal bool[] ReleasedKeys => released;
    internal bool[] PadHeldButtons => padHeld;
    internal bool[] PadPressedButtons => padPressed;
    internal float[] AxisValues => axes;

    /// <summary>The pointer, pad and window flags of this frame as bits (recording).</summary>
    internal ushort Flags
    {
        get => (ushort)((PointerHeld ? 1 : 0) | (PointerPressed ? 2 : 0) | (PointerReleased ? 4 : 0)
                        | (PadConnected ? 8 : 0) | (PadConnectedThisFrame ? 16 : 0) | (PadDisconnectedThisFrame ? 32 : 0)
                        | (FocusLost ? 64 : 0) | (FocusGained ? 128 : 0) | (Resized ? 256 : 0));
        set
        {
            PointerHeld = (value & 1) != 0;
            PointerPressed = (value & 2) != 0;
            PointerReleased = (value & 4) != 0;
            PadConnected = (value & 8) != 0;
            PadConnectedThisFrame = (value & 16) != 0;
            PadDisconnectedThisFrame = (value & 32) != 0;
            FocusLost = (value & 64) != 0;
            FocusGained = (value & 128) != 0;
            Resized = (value & 256) != 0;
        }
    }

    /// <summary>Lets go of every key, button and the pointer (on focus loss).</summary>
    public void ReleaseAll()
    {
        for (int k = 0; k < held.Length; k++) SetKey((Key)k, false);
        Array.Clear(padHeld);
        Array.Clear(axes);
        if (PointerHeld) { PointerHeld = false; PointerReleased = true; }
    }
}
