using System.Numerics;

namespace SirenCity.Engine.Physics;

/// <summary>
/// A moving body's pose at the end of a physics step. The window draws bodies between their last two
/// step poses, so motion looks smooth at any frame rate while the simulation keeps its fixed steps.
/// </summary>
public readonly record struct StepPose(Vector3 Position, Quaternion Rotation)
{
    /// <summary>
    /// A body that moved further than this in one step jumped (placed by game code): it is drawn where
    /// it landed, never swept across the gap.
    /// </summary>
    public const float JumpDistance = 4f;

    /// <summary>
    /// How far the frame has got from the last step towards the next one, 0 to 1: the game time
    /// waiting for the next step over the step length.
    /// </summary>
    public static float Alpha(float pendingTime, float step) =>
        step > 0f && pendingTime > 0f ? Math.Min(pendingTime / step, 1f) : 0f;

    /// <summary>The pose <paramref name="alpha"/> of the way from <paramref name="previous"/> to <paramref name="current"/>.</summary>
    public static StepPose Between(in StepPose previous, in StepPose current, float alpha)
    {
        if (!(alpha < 1f)) return current;
        if (Vector3.DistanceSquared(previous.Position, current.Position) > JumpDistance * JumpDistance) return current;
        if (!(alpha > 0f)) return previous;
        return new StepPose(
            Vector3.Lerp(previous.Position, current.Position, alpha),
            Quaternion.Slerp(previous.Rotation, current.Rotation, alpha));
    }
}
