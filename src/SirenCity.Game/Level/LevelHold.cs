using SirenCity.Engine.Scenes;
using SirenCity.Engine.Timing;

namespace SirenCity.Game.Level;

/// <summary>
/// Holds the level still (its clock, physics, routines and engine sound) while the player's pause is up
/// or a full-screen ad or a modal dialog owns the input over it, and lets it go on from where it stood
/// once the last of them is gone. Bodies keep their velocities through the hold because nothing steps
/// them. The time scale is left as the game's own operations set it; the menu scene has no hold.
/// </summary>
public sealed class LevelHold : Component, ITimeHold
{
    public GameManager? Manager;

    public bool HoldsTime => IsActiveAndEnabled && (InPlayerPause() || Engine.Ui.InputOwnerOpen);

    public override void OnEnable() => Engine.Time.AddHold(this);

    public override void OnDisable() => Engine.Time.RemoveHold(this);

    public override void OnDestroy() => Engine.Time.RemoveHold(this);

    private bool InPlayerPause() =>
        Manager != null && Manager.isPaused && Manager.PausePanel is { IsAlive: true, ActiveInHierarchy: true };
}
