using SirenCity.Engine.Ui;

namespace SirenCity.Engine.Packages.Vehicle;

/// <summary>
/// Drives from the on-screen controls: the steering wheel, and press-and-hold buttons for accelerate,
/// brake (then reverse), left and right. Hidden or disabled controls count as let go; a held button
/// steers over the wheel.
/// </summary>
public sealed class OnScreenDriveInput : IDriveInput
{
    public SteeringWheelControl? Wheel { get; set; }
    public ButtonWidget? Accelerate { get; set; }
    public ButtonWidget? Brake { get; set; }
    public ButtonWidget? Left { get; set; }
    public ButtonWidget? Right { get; set; }
    public ButtonWidget? Handbrake { get; set; }

    public DriveCommand Read(CarController car)
    {
        float steer = Wheel != null && Wheel.GameObject != null && Wheel.IsActiveAndEnabled ? Wheel.Value : 0f;
        bool left = Held(Left), right = Held(Right);
        if (left != right) steer = right ? 1f : -1f;
        float throttle = (Held(Accelerate) ? 1f : 0f) - (Held(Brake) ? 1f : 0f);
        return new DriveCommand(throttle, steer, 0f, Held(Handbrake));
    }

    private static bool Held(ButtonWidget? b) => b != null && b.GameObject != null && b.IsActiveAndEnabled && b.IsPressed;
}
