using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Effects;

/// <summary>Removes its object a while after it appears (effect copies that would otherwise pile up).</summary>
public sealed class SelfDestruct : Component
{
    public float Seconds = 8f;

    public override void Start() => Engine.Destroy(GameObject, Seconds);
}
