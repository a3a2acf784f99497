using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Packages.Minimap;

/// <summary>A top-down map around a followed target, drawn small in a corner or full-screen.</summary>
public sealed class Minimap : Component
{
    public GameObject? Target { get; set; }
    public bool IsFullScreen { get; private set; }

    /// <summary>Switches between the small and the full-screen view (animated).</summary>
    public void Toggle() => IsFullScreen = !IsFullScreen;
}
