using System.Numerics;
using Raylib_cs;
using SirenCity.Engine.Input;

namespace SirenCity.Desktop.Platform;

/// <summary>
/// Reads the keyboard, mouse, first gamepad and window events into the engine's input each frame. The
/// mouse is mapped into the UI reference frame; losing focus lets go of everything held.
/// </summary>
internal sealed class InputPoller
{
    private readonly KeyboardKey[] keys;
    private readonly GamepadButton[] buttons;
    private bool focused = true;

    /// <summary>F12 presses read by the last poll (the input state only says it went down).</summary>
    public int CaptureKeyPresses { get; private set; }

    public InputPoller()
    {
        keys = new KeyboardKey[(int)Key.Count];
        for (int k = 0; k < keys.Length; k++) keys[k] = KeyMap.ToRaylib((Key)k);
        buttons = new GamepadButton[(int)PadButton.Count];
        for (int b = 0; b < buttons.Length; b++) buttons[b] = KeyMap.ToRaylib((PadButton)b);
    }

    public void Poll(InputState input, ReferenceFrame frame)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            input.SetFocus(nowFocused);
            if (!nowFocused) input.ReleaseAll();
        }
        if (Raylib.IsWindowResized()) input.SetResized();

        for (int k = 1; k < keys.Length; k++)
        {
            if (keys[k] == KeyboardKey.Null || k == (int)Key.F12) continue;
            input.SetKey((Key)k, focused && Raylib.IsKeyDown(keys[k]));
        }
        // F12 is held down for the window library (see WindowLibraryKeys): each press is read from its queue.
        int presses = WindowLibraryKeys.CaptureKeyPresses();
        CaptureKeyPresses = focused ? presses : 0;
        input.SetKey(Key.F12, CaptureKeyPresses > 0);

        var mouse = frame.ToReference(Raylib.GetMousePosition());
        input.SetPointer(mouse, focused && Raylib.IsMouseButtonDown(MouseButton.Left));

        bool pad = Raylib.IsGamepadAvailable(0);
        input.SetPadConnected(pad);
        // The window library's desktop build has a vibration call, but it only logs "not available on
        // target platform": its joystick layer has no rumble. The game's requests stay unplayed here.
        input.Rumble.Supported = false;
        if (!pad) return;
        for (int b = 0; b < buttons.Length; b++) input.SetPad((PadButton)b, focused && Raylib.IsGamepadButtonDown(0, buttons[b]));
        input.SetAxis(PadAxis.LeftX, Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX)));
        input.SetAxis(PadAxis.LeftY, Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        input.SetAxis(PadAxis.RightX, Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX)));
        input.SetAxis(PadAxis.RightY, Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        input.SetAxis(PadAxis.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger)));
        input.SetAxis(PadAxis.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)));
    }

    /// <summary>
    /// Sticks go to the game as the pad reports them: the one dead zone is the player's (the steering's
    /// setting, rescaled there so the stick still reaches full lock); a second one here would add to it.
    /// </summary>
    internal static float Stick(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>Triggers report -1 released and 1 fully pulled; the game wants 0..1.</summary>
    internal static float Trigger(float v) => Math.Clamp((v + 1f) / 2f, 0f, 1f);

    internal static Vector2 Unused => Vector2.Zero;
}
