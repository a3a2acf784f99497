using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Packages.Minimap;

public enum MinimapIcon { Player, Target, Obstacle }

/// <summary>A marker for its object on the minimap, until removed.</summary>
public sealed class MinimapItem : Component
{
    public MinimapIcon Icon { get; set; } = MinimapIcon.Target;
    public Rgba Color { get; set; } = Rgba.Red;
    public bool IsRemoved { get; private set; }

    /// <summary>Takes the marker off the map at once.</summary>
    public void Remove() => IsRemoved = true;
}
