/*
 * Polls the bound keys afresh on each read and turns them into an all-or-nothing drive command.
 */
namespace SirenCity.Engine.Packages.Vehicle;

/// <summary>Drives from held keys (WASD or arrows, Space for the handbrake by default; see <see cref="Bindings"/>).</summary>
public sealed class KeyboardDriveInput : IDriveInput
{
    public KeyboardDriveInput(DriveKeyBindings? bindings = null) => Bindings = bindings ?? new DriveKeyBindings();

    public DriveKeyBindings Bindings { get; set; }

    public DriveCommand Read(CarController car)
    {
        var input = car.Engine.Input;
        // Both keys held give 1 - 1 = 0, which the car treats as no pedal.
        float throttle = (Bindings.IsHeld(input, DriveAction.Accelerate) ? 1f : 0f)
                         - (Bindings.IsHeld(input, DriveAction.BrakeReverse) ? 1f : 0f);
        float steer = (Bindings.IsHeld(input, DriveAction.SteerRight) ? 1f : 0f)
                      - (Bindings.IsHeld(input, DriveAction.SteerLeft) ? 1f : 0f);
        // Brake stays 0 because throttle -1 already brakes while rolling forward above 0.5 units
        // per second, then reverses.
        return new DriveCommand(throttle, steer, 0f, Bindings.IsHeld(input, DriveAction.Handbrake));
    }
}
