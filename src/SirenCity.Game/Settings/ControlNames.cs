/*
 * Turns bindings into fixed English labels through switch expressions that hold no state. The Of
 * overloads each name one value, and KeysOf joins the labels of an action's bound keys.
 */
using SirenCity.Engine.Input;

namespace SirenCity.Game.Settings;

/// <summary>How keys, pad buttons and actions read on screen.</summary>
public static class ControlNames
{
    /// <summary>
    /// Digits need their own arm because the fallback would print the member name, "DIGIT7"; the
    /// offset from Digit0 gives '0' + 7 = "7", which relies on the digit members being consecutive.
    /// Other keys, such as F3, show their enum name in invariant upper case, whatever the system
    /// language.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => "-",
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        Key.Space => "SPACE",
        Key.Backspace => "BACKSPACE",
        Key.LeftShift => "L SHIFT",
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "L CTRL",
        Key.RightControl => "R CTRL",
        Key.LeftAlt => "L ALT",
        Key.RightAlt => "R ALT",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// Unlisted buttons fall back to their enum name, so DpadUp reads "DPADUP".
    /// </summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.Back => "BACK",
        PadButton.Start => "START",
        PadButton.LeftStick => "L STICK",
        PadButton.RightStick => "R STICK",
        _ => button.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// Pause has no arm of its own, so a newly added action would also read "PAUSE" until it gets
    /// one.
    /// </summary>
    public static string Of(ControlAction action) => action switch
    {
        ControlAction.Accelerate => "ACCELERATE",
        ControlAction.BrakeReverse => "BRAKE / REVERSE",
        ControlAction.SteerLeft => "STEER LEFT",
        ControlAction.SteerRight => "STEER RIGHT",
        ControlAction.Handbrake => "HANDBRAKE",
        ControlAction.LookBack => "LOOK BACK",
        ControlAction.Lights => "LIGHTS & SIREN",
        _ => "PAUSE",
    };

    public static string Of(PadAction action) => action switch
    {
        PadAction.Handbrake => "HANDBRAKE",
        PadAction.LookBack => "LOOK BACK",
        PadAction.Lights => "LIGHTS & SIREN",
        _ => "PAUSE",
    };

    /// <summary>"W / UP", or "-" for an action without keys.</summary>
    public static string KeysOf(ControlBindings bindings, ControlAction action)
    {
        // Empty slots are already left out, so an action with only its second key shows that key
        // alone, without a "-".
        var keys = bindings.KeysOf(action);
        return keys.Length == 0 ? "-" : string.Join(" / ", keys.Select(Of));
    }
}
