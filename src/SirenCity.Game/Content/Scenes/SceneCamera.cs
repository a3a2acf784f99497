using System.Numerics;

namespace SirenCity.Game.Content.Scenes;

/// <summary>Orientation helpers for placing cameras and objects in built scenes.</summary>
public static class SceneCamera
{
    /// <summary>The rotation whose forward (+Z) points from <paramref name="from"/> to <paramref name="to"/>, upright.</summary>
    public static Quaternion LookAt(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(to - from);
        float yaw = MathF.Atan2(f.X, f.Z);
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>Yaw in degrees that faces along a flat direction.</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
}
