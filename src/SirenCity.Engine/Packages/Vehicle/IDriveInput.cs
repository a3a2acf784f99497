namespace SirenCity.Engine.Packages.Vehicle;

/// <summary>A source of driving commands: keyboard, gamepad, on-screen controls, autopilot or a test.</summary>
public interface IDriveInput
{
    DriveCommand Read(CarController car);
}
