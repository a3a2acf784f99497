namespace SirenCity.Engine.Packages.Vehicle;

/// <summary>What the driver asks of the car this step: throttle and steer in -1..1, brake and handbrake in 0..1.</summary>
public readonly record struct DriveCommand(float Throttle, float Steer, float Brake = 0f, bool Handbrake = false)
{
    public static readonly DriveCommand None = new(0f, 0f);
}
