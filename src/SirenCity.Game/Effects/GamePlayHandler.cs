using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Effects;

/// <summary>A marker component some level objects carry; it has no behaviour of its own.</summary>
public sealed class GamePlayHandler : Component
{
}
