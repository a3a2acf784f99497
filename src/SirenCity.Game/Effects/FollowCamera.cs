using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Effects;

/// <summary>Keeps its object at the position of a camera (the rain falls around the viewer).</summary>
public sealed class FollowCamera : Component
{
    public CameraComponent? Camera;

    public override void LateUpdate()
    {
        if (Camera != null && Camera.GameObject.IsAlive) Transform.Position = Camera.Transform.Position;
    }
}
