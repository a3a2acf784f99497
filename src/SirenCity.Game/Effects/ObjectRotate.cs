using System.Numerics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Effects;

/// <summary>Spins its object about its own up axis at 20 degrees per second of game time.</summary>
public sealed class ObjectRotate : Component
{
    private const float DegreesPerSecond = 20f;

    public override void Update() => Transform.RotateLocal(Vector3.UnitY, DegreesPerSecond * Engine.Time.DeltaTime);
}
