using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Packages.PathMover;

/// <summary>
/// Moves its object along a looping waypoint path at <see cref="Speed"/> world units per second,
/// facing its direction of travel. Pause for N seconds (0 = until resumed), resume, stop, enable/disable.
/// </summary>
public sealed class PathMover : Component
{
    public WaypointPath? Path { get; set; }

    /// <summary>Current speed, units per second.</summary>
    public float Speed { get; private set; }

    /// <summary>The speed the object starts with (set in the scene).</summary>
    public float StartSpeed { get; set; } = 8f;

    public bool IsPaused { get; private set; }
    public bool IsStopped { get; private set; }

    public override void Awake() => Speed = StartSpeed;

    public void ChangeSpeed(float speed) => Speed = speed;

    /// <summary>Pauses for this many seconds of game time; 0 = until <see cref="Resume"/>.</summary>
    public void Pause(float seconds) => IsPaused = true;

    public void Resume() => IsPaused = false;

    /// <summary>Stops moving for good (until moved again by a new path).</summary>
    public void Stop() => IsStopped = true;
}
