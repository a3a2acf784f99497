namespace SirenCity.Engine.Packages.Vehicle;

/// <summary>
/// What the driver asks of the car this step: throttle in -1..1 (negative brakes, then reverses),
/// steer in -1..1 (positive = right), brake in 0..1 (slows without reversing) and the handbrake.
/// </summary>
public readonly record struct DriveCommand(float Throttle, float Steer, float Brake = 0f, bool Handbrake = false)
{
    public static readonly DriveCommand None = new(0f, 0f);

    /// <summary>The same command with every value in range (NaN counts as 0).</summary>
    public DriveCommand Sanitized() => new(Clamp(Throttle, -1f), Clamp(Steer, -1f), Clamp(Brake, 0f), Handbrake);

    private static float Clamp(float v, float min) => float.IsFinite(v) ? Math.Clamp(v, min, 1f) : 0f;
}
