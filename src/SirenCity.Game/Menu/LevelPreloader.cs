using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Menu;

/// <summary>
/// In the menu: once the menu has been drawn, makes what every level shares (the city, the sounds) so
/// that a level button starts the level without that wait. Runs once per run; later menus find it done.
/// </summary>
public sealed class LevelPreloader : Component
{
    public Action? Prepare;

    private int frames;

    public override void Update()
    {
        // The second frame: the menu is already on screen.
        if (++frames < 2) return;
        Prepare?.Invoke();
        Enabled = false;
    }
}
