using SirenCity.Engine.Input;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Hud;

/// <summary>
/// Shows or hides the level's touch controls (the wheel or the arrows, the pedals, DRIFT and the WHEEL /
/// BUTTONS switch) as the player's setting says: on Auto while the mouse or a touch screen was the last
/// thing used, hidden while the keyboard or a pad drives. Only their visibility changes: the objects stay
/// as the game's own operations set them, so the wheel and buttons modes and the driving go on as before.
/// </summary>
public sealed class OnScreenControlsVisibility : Component
{
    /// <summary>The widgets that show and hide together.</summary>
    public Widget[] Controls = [];

    private GameSettings settings = null!;

    /// <summary>True while the touch controls are shown.</summary>
    public bool Shown { get; private set; }

    public override void Awake() => settings = Engine.Services.Get<GameSettings>();

    public override void Start() => Apply();

    public override void Update() => Apply();

    /// <summary>Whether the touch controls show, for a setting and the input used last.</summary>
    public static bool ShouldShow(OnScreenControls setting, InputDevice last) => setting switch
    {
        OnScreenControls.Always => true,
        OnScreenControls.Never => false,
        _ => last == InputDevice.Pointer,
    };

    private void Apply()
    {
        Shown = ShouldShow(settings.OnScreenControls, Engine.Input.LastDevice);
        foreach (var w in Controls) w.Visible = Shown;
    }
}
