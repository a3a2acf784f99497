namespace SirenCity.Engine.Packages.Vehicle;

/// <summary>A command set from code (tests, the autopilot): the car drives it until it is changed.</summary>
public sealed class ScriptedDriveInput : IDriveInput
{
    public ScriptedDriveInput() { }

    public ScriptedDriveInput(DriveCommand command) => Command = command;

    public DriveCommand Command { get; set; }

    public void Set(float throttle, float steer, float brake = 0f, bool handbrake = false) =>
        Command = new DriveCommand(throttle, steer, brake, handbrake);

    public DriveCommand Read(CarController car) => Command;
}
