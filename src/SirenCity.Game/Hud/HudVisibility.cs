using SirenCity.Engine.Scenes;
using SirenCity.Game.Level;
using SirenCity.Game.Mission;

namespace SirenCity.Game.Hud;

/// <summary>Shows the HUD widgets only while the level is being played (hidden behind the objective, pause and end panels).</summary>
public sealed class HudVisibility : Component
{
    public GameObject? Widgets;
    public GameManager? Manager;
    public GamePlayScript? Mission;

    public override void LateUpdate()
    {
        if (Widgets == null) return;
        bool show = Manager == null || LevelPlay.IsRunning(Engine, Manager, Mission);
        if (Widgets.ActiveSelf != show) Widgets.SetActive(show);
    }
}
