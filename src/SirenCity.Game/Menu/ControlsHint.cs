using SirenCity.Engine.Input;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Menu;

/// <summary>The menu's one-line reminder of the driving keys, written from the player's bindings whenever they change.</summary>
public sealed class ControlsHint : Component
{
    public TextWidget? Text;

    private GameSettings settings = null!;
    private int shownRevision = -1;

    public override void Awake() => settings = Engine.Services.Get<GameSettings>();

    public override void Update()
    {
        if (Text == null || settings.Revision == shownRevision) return;
        shownRevision = settings.Revision;
        Text.Text = For(settings.Bindings);
    }

    /// <summary>"Drive: WASD / arrows   Handbrake: SPACE   Lights & siren: H   Look back: C   Pause: P" for the defaults.</summary>
    public static string For(ControlBindings b)
    {
        ControlAction[] drive = [ControlAction.Accelerate, ControlAction.SteerLeft, ControlAction.BrakeReverse, ControlAction.SteerRight];
        string main = Keys(b, drive, 0);
        bool arrows = b.KeyAt(ControlAction.Accelerate, 1) == Key.Up && b.KeyAt(ControlAction.SteerLeft, 1) == Key.Left
            && b.KeyAt(ControlAction.BrakeReverse, 1) == Key.Down && b.KeyAt(ControlAction.SteerRight, 1) == Key.Right;
        string second = arrows ? "arrows" : Keys(b, drive, 1);
        string drives = second.Length == 0 ? main : main.Length == 0 ? second : main + " / " + second;
        return $"Drive: {drives}   Handbrake: {First(b, ControlAction.Handbrake)}   Lights & siren: {First(b, ControlAction.Lights)}"
            + $"   Look back: {First(b, ControlAction.LookBack)}   Pause: {First(b, ControlAction.Pause)}";
    }

    // Single letters run together ("WASD"); longer key names keep a blank between them.
    private static string Keys(ControlBindings b, ControlAction[] actions, int slot)
    {
        var names = new List<string>(actions.Length);
        foreach (var a in actions)
            if (b.KeyAt(a, slot) is var k && k != Key.None) names.Add(ControlNames.Of(k));
        return string.Join(names.TrueForAll(n => n.Length == 1) ? "" : " ", names);
    }

    private static string First(ControlBindings b, ControlAction action)
    {
        var keys = b.KeysOf(action);
        return keys.Length == 0 ? "-" : ControlNames.Of(keys[0]);
    }
}
