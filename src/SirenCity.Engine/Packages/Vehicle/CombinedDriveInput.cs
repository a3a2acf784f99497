namespace SirenCity.Engine.Packages.Vehicle;

/// <summary>
/// Several sources at once (keyboard, pad, on-screen controls): on each axis the strongest value wins,
/// and the handbrake is on when any source holds it.
/// </summary>
public sealed class CombinedDriveInput(params IDriveInput[] sources) : IDriveInput
{
    public IReadOnlyList<IDriveInput> Sources { get; } = sources;

    /// <summary>
    /// When set, the player drives only while it says so (the driving controls are up); otherwise the
    /// car gets no command and rolls to a stop. Keeps the keyboard from driving behind a briefing.
    /// </summary>
    public Func<bool>? IsAllowed { get; init; }

    public DriveCommand Read(CarController car)
    {
        if (IsAllowed != null && !IsAllowed()) return DriveCommand.None;
        float throttle = 0f, steer = 0f, brake = 0f;
        bool handbrake = false;
        for (int i = 0; i < Sources.Count; i++)
        {
            var c = Sources[i].Read(car).Sanitized();
            if (MathF.Abs(c.Throttle) > MathF.Abs(throttle)) throttle = c.Throttle;
            if (MathF.Abs(c.Steer) > MathF.Abs(steer)) steer = c.Steer;
            brake = MathF.Max(brake, c.Brake);
            handbrake |= c.Handbrake;
        }
        return new DriveCommand(throttle, steer, brake, handbrake);
    }
}
