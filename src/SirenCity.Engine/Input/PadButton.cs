namespace SirenCity.Engine.Input;

/// <summary>Gamepad buttons in the common layout.</summary>
public enum PadButton
{
    South, East, West, North,
    LeftBumper, RightBumper, Back, Start, Guide,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

/// <summary>Gamepad axes; sticks in -1..1 (down/right positive as the pad reports), triggers in 0..1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }
