using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Menu;

/// <summary>
/// In the menu: once the menu has been drawn, makes what every level shares (the city, the sounds, the
/// solver's warm-up) on a worker, so that a level button starts the level without that wait and the
/// menu's own frames do not wait for it either. Everything it makes is pure data in thread-safe caches;
/// a level that opens before it is done makes what is missing itself. Runs once per menu.
/// </summary>
public sealed class LevelPreloader : Component
{
    public Action? Prepare;

    private int frames;
    private Task? preparing;

    public override void Update()
    {
        // The second frame: the menu is already on screen.
        if (preparing == null)
        {
            if (++frames < 2) return;
            if (Prepare == null) { Enabled = false; return; }
            preparing = Task.Run(Prepare);
            return;
        }
        if (!preparing.IsCompleted) return;
        if (preparing.Exception is { } failure) Engine.Log.Error($"Preparing the levels failed: {failure.GetBaseException().Message}");
        Enabled = false;
    }
}
