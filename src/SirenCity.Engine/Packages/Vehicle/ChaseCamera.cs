using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Packages.Vehicle;

/// <summary>A camera rig that follows a car from behind and above. Sits on the object with the camera.</summary>
public sealed class ChaseCamera : Component
{
    /// <summary>The followed car (its transform); null = the camera stays where it is.</summary>
    public Transform? Target { get; set; }

    public float Distance { get; set; } = 9f;
    public float Height { get; set; } = 3.6f;

    public override void LateUpdate()
    {
        if (Target == null || !Target.GameObject.IsAlive) return;
        var back = Target.Position - Target.Forward * Distance + new System.Numerics.Vector3(0, Height, 0);
        Transform.Position = back;
    }
}
