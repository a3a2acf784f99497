using SirenCity.Engine.Input;

namespace SirenCity.Engine.Packages.Vehicle;

/// <summary>
/// Drives from the gamepad: left stick steers (the d-pad too), right trigger is throttle, left trigger
/// brakes then reverses, South holds the handbrake. Reads the pad fresh every step, so a pad plugged
/// in mid-game works at once and an unplugged one lets go of everything.
/// </summary>
public sealed class GamepadDriveInput : IDriveInput
{
    private float deadZone = 0.15f;
    private float sensitivity = 1f;

    /// <summary>Stick travel that counts as centred, 0..0.9; the rest is rescaled to the full range.</summary>
    public float DeadZone
    {
        get => deadZone;
        set => deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.9f) : 0.15f;
    }

    /// <summary>Steering strength, 0.2..3 (1 = the stick as it is).</summary>
    public float Sensitivity
    {
        get => sensitivity;
        set => sensitivity = float.IsFinite(value) ? Math.Clamp(value, 0.2f, 3f) : 1f;
    }

    public float TriggerDeadZone { get; set; } = 0.05f;
    public PadButton HandbrakeButton { get; set; } = PadButton.South;

    public DriveCommand Read(CarController car)
    {
        var input = car.Engine.Input;
        if (!input.PadConnected) return DriveCommand.None;
        float steer = Math.Clamp(Shape(input.GetAxis(PadAxis.LeftX), deadZone) * sensitivity, -1f, 1f);
        if (input.GetPad(PadButton.DpadRight)) steer = 1f;
        if (input.GetPad(PadButton.DpadLeft)) steer = -1f;
        float throttle = Shape(Math.Max(0f, input.GetAxis(PadAxis.RightTrigger)), TriggerDeadZone)
                         - Shape(Math.Max(0f, input.GetAxis(PadAxis.LeftTrigger)), TriggerDeadZone);
        return new DriveCommand(throttle, steer, 0f, input.GetPad(HandbrakeButton));
    }

    private static float Shape(float value, float zone)
    {
        float magnitude = MathF.Abs(value);
        if (magnitude <= zone) return 0f;
        return MathF.CopySign(Math.Min(1f, (magnitude - zone) / (1f - zone)), value);
    }
}
