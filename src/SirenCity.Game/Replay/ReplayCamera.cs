using System.Numerics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Replay;

/// <summary>
/// Places the watched run's camera for the viewer's views: behind the car (chase), circling it (orbit),
/// high above it (drone), or at the roadside like a TV camera, standing still and turning after the car,
/// and cutting to a new spot ahead once the car has driven away from it.
/// </summary>
public sealed class ReplayCamera
{
    public const float OrbitRadius = 13f;
    public const float OrbitHeight = 5f;
    public const float OrbitSpeed = 0.45f;
    public const float DroneHeight = 45f;
    public const float DroneBack = 16f;
    public const float TvCutDistance = 42f;
    public const float TvLongestShot = 7f;

    private float orbitAngle;
    private Vector3 tvSpot;
    private float tvShot = float.MaxValue;

    /// <summary>TV cuts made so far (each a new roadside spot).</summary>
    public int Cuts { get; private set; }

    public Vector3 TvSpot => tvSpot;

    /// <summary>Sets <paramref name="camera"/> for <paramref name="mode"/> around a car at this pose; false for chase (left to the run's own camera).</summary>
    public bool Place(Transform camera, ReplayCameraMode mode, Vector3 car, Vector3 carForward, float realSeconds)
    {
        var forward = new Vector3(carForward.X, 0f, carForward.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var look = car + new Vector3(0f, 1.2f, 0f);
        Vector3 eye;
        switch (mode)
        {
            case ReplayCameraMode.Orbit:
                orbitAngle += OrbitSpeed * realSeconds;
                eye = car + new Vector3(MathF.Sin(orbitAngle) * OrbitRadius, OrbitHeight, MathF.Cos(orbitAngle) * OrbitRadius);
                break;
            case ReplayCameraMode.Drone:
                eye = car - forward * DroneBack + new Vector3(0f, DroneHeight, 0f);
                break;
            case ReplayCameraMode.Tv:
                tvShot += realSeconds;
                if (Cuts == 0 || Vector3.Distance(Flat(tvSpot), Flat(car)) > TvCutDistance || tvShot > TvLongestShot) Cut(car, forward);
                eye = tvSpot;
                break;
            default:
                return false;
        }
        camera.Position = eye;
        camera.Rotation = LookRotation(look - eye);
        return true;
    }

    /// <summary>A chase view for runs shown from their recorded positions (no chase camera runs then).</summary>
    public static void PlaceBehind(Transform camera, Vector3 car, Vector3 carForward)
    {
        var forward = new Vector3(carForward.X, 0f, carForward.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var eye = car - forward * 9f + new Vector3(0f, 3.6f, 0f);
        camera.Position = eye;
        camera.Rotation = LookRotation(car + new Vector3(0f, 1.2f, 0f) - eye);
    }

    // Ahead of the car and off to the side of its road, at a person's height on a raised stand.
    private void Cut(Vector3 car, Vector3 forward)
    {
        var side = new Vector3(-forward.Z, 0f, forward.X) * ((Cuts & 1) == 0 ? 1f : -1f);
        tvSpot = car + forward * 26f + side * 8f + new Vector3(0f, 4.2f, 0f);
        tvShot = 0f;
        Cuts++;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public static Quaternion LookRotation(Vector3 direction)
    {
        float length = direction.Length();
        if (length < 1e-6f) return Quaternion.Identity;
        direction /= length;
        float yaw = MathF.Atan2(direction.X, direction.Z);
        float pitch = MathF.Asin(Math.Clamp(-direction.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
