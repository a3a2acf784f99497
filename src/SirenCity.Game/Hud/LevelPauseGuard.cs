using SirenCity.Engine.Input;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Level;
using SirenCity.Game.Mission;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Hud;

/// <summary>
/// Pauses a running level through the level controller's own pause when the window loses focus (or is
/// minimised) and resumes it when the window comes back, only if this pause was its doing and the level is
/// still in that pause. Unplugging the gamepad also pauses (the player resumes by hand). The pad's pause
/// button and the pause key (P unless rebound) press the level's pause button, and the same press resumes. A level that is already paused, over or still showing its objective is left alone.
/// </summary>
public sealed class LevelPauseGuard : Component
{
    public GameManager? Manager;
    public GamePlayScript? Mission;
    /// <summary>Open settings screen: the pad's pause button does not resume beneath it.</summary>
    public SettingsScreen? Settings;

    private GameSettings settings = null!;
    private bool pausedForFocus;

    /// <summary>True while the level sits in a pause that focus loss caused.</summary>
    public bool PausedForFocus => pausedForFocus;

    public override void Awake() => settings = Engine.Services.Get<GameSettings>();

    public override void Update()
    {
        if (Manager == null) return;
        var input = Engine.Input;
        // A resume by hand (or the level ending) while away leaves nothing for us to undo.
        if (pausedForFocus && !InOurPause()) pausedForFocus = false;

        if (input.FocusLost && settings.PauseOnFocusLoss && IsRunning())
        {
            Manager.PauseBtn();
            pausedForFocus = true;
            Engine.Log.Debug("Paused: the window lost focus");
        }
        else if (input.FocusGained && pausedForFocus)
        {
            pausedForFocus = false;
            Manager.ResumeBtn();
            Engine.Log.Debug("Resumed: the window is back");
        }

        if (input.PadDisconnectedThisFrame && IsRunning())
        {
            Manager.PauseBtn();
            Engine.Log.Debug("Paused: the gamepad was unplugged");
        }
        else if (PauseKeyDown(input) || input.PadConnected && input.GetPadDown(settings.Bindings.ButtonOf(PadAction.Pause)))
        {
            if (IsRunning()) Manager.PauseBtn();
            else if (InPlayerPause()) Manager.ResumeBtn();
        }
    }

    private bool PauseKeyDown(InputState input)
    {
        var b = settings.Bindings;
        for (int s = 0; s < ControlBindings.SlotsPerAction; s++)
        {
            var key = b.KeyAt(ControlAction.Pause, s);
            if (key != Key.None && input.GetKeyDown(key)) return true;
        }
        return false;
    }

    private bool IsRunning() => LevelPlay.IsRunning(Engine, Manager, Mission);

    private bool InOurPause() => Manager!.isPaused && Manager.count == 0 && Manager.PausePanel is { ActiveSelf: true };

    // The pause panel may freeze the clock; that is still the player's pause.
    private bool InPlayerPause() => InOurPause() && !(Settings != null && Settings.IsOpen)
        && !(Mission?.LevelFailDialogue is { ActiveInHierarchy: true }) && !(Mission?.LevelCompleteDialogue is { ActiveInHierarchy: true });
}
