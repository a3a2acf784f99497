using SirenCity.Engine.Scenes;
using SirenCity.Game.Level;
using SirenCity.Game.Mission;

namespace SirenCity.Game.Hud;

/// <summary>
/// While the level runs, keys and the pad drive the car only: they neither move nor press the focus of the
/// HUD's buttons (the d-pad steers, A is the handbrake). Paused, over, or at the briefing, they move the
/// focus as on every screen. Gone with the level scene, it gives the focus back.
/// </summary>
public sealed class DrivingFocus : Component
{
    public GameManager? Manager;
    public GamePlayScript? Mission;

    public override void LateUpdate() => Engine.Ui.FocusSuspended = LevelPlay.IsRunning(Engine, Manager, Mission) && !Engine.Ui.InputOwnerOpen;

    public override void OnDisable() => Engine.Ui.FocusSuspended = false;
}
