using System.Numerics;
using SirenCity.Engine.Packages.PathMover;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Mission;

/// <summary>
/// Keeps a fleeing target within reach of the police car: close by it speeds up towards the level's
/// ceiling, far away it waits on its path, and it moves on once the car closes in again.
/// </summary>
public sealed class SpeedHandlerScript : Component
{
    private const float NearDistance = 50f;
    private const float ResumeDistance = 150f;
    private const float FarDistance = 200f;
    /// <summary>Added per frame, not per second: the target reaches its ceiling in a few frames.</summary>
    private const float SpeedStep = 5f;

    /// <summary>The path mover on this target.</summary>
    public PathMover? sm;
    /// <summary>Last measured distance to the police car, world units.</summary>
    public float distance;
    /// <summary>The police car, handed over by the mission controller when the level loads.</summary>
    public GameObject? player;

    public override void Start() => sm = GetComponent<PathMover>();

    public override void Update()
    {
        if (player is { IsAlive: true })
            distance = Vector3.Distance(Transform.Position, player.Transform.Position);

        if (sm is null) return;
        if (distance < NearDistance)
        {
            float speed = sm.Speed;
            if (speed < GameConstants.MaxSpeed[GameConstants.LevelIndex(GameConstants.currentLevelNumber)])
                sm.ChangeSpeed(speed + SpeedStep);
        }
        else if (distance > FarDistance)
        {
            sm.Pause(0f);
        }
        else if (distance > ResumeDistance && distance < FarDistance)
        {
            sm.Resume();
        }
    }
}
