using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Settings;

/// <summary>
/// Puts the player's controls on the police cars and the chase camera: the rebound keys on each car's
/// keyboard input, dead zone, steering sensitivity and the handbrake button on its gamepad input, the look-back
/// key and button on the camera. A car with no input gets keyboard and gamepad together (the pad reads fresh
/// every step, so one plugged in mid-game drives at once). Applied at start and again whenever the
/// settings change.
/// </summary>
public sealed class DriveControls : Component
{
    /// <summary>The container of the player's cars; null = the mission's, else the first car controller of the scene.</summary>
    public GameObject? Players;
    /// <summary>The chase camera; null = the mission's, else the first in the scene.</summary>
    public ChaseCamera? Camera;
    /// <summary>The level's mission controller, read when applying (its cars and camera may be set after this is built).</summary>
    public Mission.GamePlayScript? Mission;

    private GameSettings settings = null!;
    private int appliedRevision = -1;

    public override void Awake() => settings = Engine.Services.Get<GameSettings>();

    public override void Start() => Apply();

    public override void Update()
    {
        if (settings.Revision != appliedRevision) Apply();
    }

    /// <summary>Applies the current bindings now.</summary>
    public void Apply()
    {
        appliedRevision = settings.Revision;
        settings.ApplyLightsKey(Engine.Input);
        var players = Players ?? Mission?.players;
        if (players != null)
        {
            foreach (var car in players.Children)
                if (car.GetComponent<CarController>() is { } controller) ApplyTo(controller);
        }
        else if (Engine.FindObjectOfType<CarController>() is { } first) ApplyTo(first);

        var camera = Camera ?? Mission?.mainCamera ?? Engine.FindObjectOfType<ChaseCamera>();
        if (camera != null)
        {
            camera.LookBackKey = MainKey(ControlAction.LookBack);
            camera.LookBackButton = settings.Bindings.ButtonOf(PadAction.LookBack);
        }
    }

    /// <summary>The keys as the vehicle's keyboard input takes them.</summary>
    public static DriveKeyBindings ToDriveKeys(ControlBindings bindings)
    {
        var keys = new DriveKeyBindings();
        keys.Bind(DriveAction.Accelerate, bindings.KeysOf(ControlAction.Accelerate));
        keys.Bind(DriveAction.BrakeReverse, bindings.KeysOf(ControlAction.BrakeReverse));
        keys.Bind(DriveAction.SteerLeft, bindings.KeysOf(ControlAction.SteerLeft));
        keys.Bind(DriveAction.SteerRight, bindings.KeysOf(ControlAction.SteerRight));
        keys.Bind(DriveAction.Handbrake, bindings.KeysOf(ControlAction.Handbrake));
        return keys;
    }

    private void ApplyTo(CarController car)
    {
        if (car.Input == null) car.Input = new CombinedDriveInput(new KeyboardDriveInput(), new GamepadDriveInput());
        if (car.Input is CombinedDriveInput combined)
            foreach (var source in combined.Sources) ApplyTo(source);
        else ApplyTo(car.Input);
    }

    private void ApplyTo(IDriveInput source)
    {
        switch (source)
        {
            case KeyboardDriveInput keyboard:
                keyboard.Bindings = ToDriveKeys(settings.Bindings);
                break;
            case GamepadDriveInput pad:
                pad.DeadZone = settings.DeadZone;
                pad.Sensitivity = settings.SteeringSensitivity;
                pad.HandbrakeButton = settings.Bindings.ButtonOf(PadAction.Handbrake);
                break;
        }
    }

    // The camera takes one key: the main one, else the second.
    private Key MainKey(ControlAction action)
    {
        var keys = settings.Bindings.KeysOf(action);
        return keys.Length > 0 ? keys[0] : Key.None;
    }
}
