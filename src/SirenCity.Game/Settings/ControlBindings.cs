using SirenCity.Engine.Input;

namespace SirenCity.Game.Settings;

/// <summary>
/// The player's keys (two per driving action) and gamepad buttons (one per pad action). Rebinding a key
/// that another action already uses swaps the two, so no key ever drives two actions and no action
/// silently loses its key.
/// </summary>
public sealed class ControlBindings
{
    public const int SlotsPerAction = 2;

    /// <summary>The game's own keys (back, menu focus, frame rate, screenshot); never bound to driving.</summary>
    public static readonly Key[] ReservedKeys = [Key.Escape, Key.Enter, Key.Tab, Key.F3, Key.F12];

    /// <summary>The d-pad moves menu focus and steers; B is the back button; the guide button belongs to the system.</summary>
    public static readonly PadButton[] ReservedButtons = [PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight, PadButton.East, PadButton.Guide];

    private static readonly int ActionCount = Enum.GetValues<ControlAction>().Length;
    private static readonly int PadActionCount = Enum.GetValues<PadAction>().Length;

    private readonly Key[,] keys = new Key[ActionCount, SlotsPerAction];
    private readonly PadButton[] buttons = new PadButton[PadActionCount];

    public ControlBindings() => ResetToDefaults();

    public static IReadOnlyList<Key> DefaultKeys(ControlAction action) => action switch
    {
        ControlAction.Accelerate => [Key.W, Key.Up],
        ControlAction.BrakeReverse => [Key.S, Key.Down],
        ControlAction.SteerLeft => [Key.A, Key.Left],
        ControlAction.SteerRight => [Key.D, Key.Right],
        ControlAction.Handbrake => [Key.Space],
        ControlAction.LookBack => [Key.C],
        ControlAction.Lights => [Key.H],
        _ => [Key.P],
    };

    public static PadButton DefaultButton(PadAction action) => action switch
    {
        PadAction.Handbrake => PadButton.South,
        PadAction.LookBack => PadButton.RightStick,
        PadAction.Lights => PadButton.North,
        _ => PadButton.Start,
    };

    public static bool IsBindable(Key key) => key is not (Key.None or Key.Count) && Array.IndexOf(ReservedKeys, key) < 0;

    public static bool IsBindable(PadButton button) => button != PadButton.Count && Array.IndexOf(ReservedButtons, button) < 0;

    /// <summary>The key in a slot (0 = main, 1 = second), or <see cref="Key.None"/>.</summary>
    public Key KeyAt(ControlAction action, int slot) => keys[(int)action, slot];

    /// <summary>The keys of an action, main first, without empty slots.</summary>
    public Key[] KeysOf(ControlAction action)
    {
        var list = new List<Key>(SlotsPerAction);
        for (int s = 0; s < SlotsPerAction; s++)
            if (keys[(int)action, s] != Key.None) list.Add(keys[(int)action, s]);
        return list.ToArray();
    }

    public PadButton ButtonOf(PadAction action) => buttons[(int)action];

    /// <summary>The action and slot that use a key, if any.</summary>
    public (ControlAction Action, int Slot)? Find(Key key)
    {
        if (key == Key.None) return null;
        for (int a = 0; a < ActionCount; a++)
            for (int s = 0; s < SlotsPerAction; s++)
                if (keys[a, s] == key) return ((ControlAction)a, s);
        return null;
    }

    /// <summary>
    /// Puts a key in a slot. A key used elsewhere moves here and that place gets this slot's old key.
    /// Returns the other action that was changed by the swap, or null. Reserved keys are refused (false).
    /// </summary>
    public bool Rebind(ControlAction action, int slot, Key key, out ControlAction? swappedWith)
    {
        swappedWith = null;
        if (!IsBindable(key) || slot is < 0 or >= SlotsPerAction) return false;
        var old = keys[(int)action, slot];
        if (old == key) return true;
        if (Find(key) is var (otherAction, otherSlot))
        {
            keys[(int)otherAction, otherSlot] = old;
            if (otherAction != action) swappedWith = otherAction;
        }
        keys[(int)action, slot] = key;
        return true;
    }

    /// <summary>Empties a slot (the action keeps its other key).</summary>
    public void Clear(ControlAction action, int slot) => keys[(int)action, slot] = Key.None;

    /// <summary>Puts a button on a pad action; a button used elsewhere swaps. Reserved buttons are refused.</summary>
    public bool Rebind(PadAction action, PadButton button, out PadAction? swappedWith)
    {
        swappedWith = null;
        if (!IsBindable(button)) return false;
        var old = buttons[(int)action];
        if (old == button) return true;
        int other = Array.IndexOf(buttons, button);
        if (other >= 0)
        {
            buttons[other] = old;
            swappedWith = (PadAction)other;
        }
        buttons[(int)action] = button;
        return true;
    }

    public void ResetToDefaults()
    {
        for (int a = 0; a < ActionCount; a++)
        {
            var defaults = DefaultKeys((ControlAction)a);
            for (int s = 0; s < SlotsPerAction; s++) keys[a, s] = s < defaults.Count ? defaults[s] : Key.None;
        }
        for (int b = 0; b < PadActionCount; b++) buttons[b] = DefaultButton((PadAction)b);
    }

    /// <summary>
    /// Loads every action's keys as stored (null = that action's defaults). A key an earlier action
    /// already holds is dropped; an action left with no key gets those of its defaults still free.
    /// </summary>
    internal void LoadKeys(Func<ControlAction, IReadOnlyList<Key>?> stored)
    {
        Array.Clear(keys);
        for (int a = 0; a < ActionCount; a++)
            Fill((ControlAction)a, stored((ControlAction)a) ?? DefaultKeys((ControlAction)a));
        for (int a = 0; a < ActionCount; a++)
            if (keys[a, 0] == Key.None && keys[a, 1] == Key.None) Fill((ControlAction)a, DefaultKeys((ControlAction)a));
    }

    private void Fill(ControlAction action, IReadOnlyList<Key> wanted)
    {
        int slot = 0;
        foreach (var key in wanted)
        {
            if (slot >= SlotsPerAction) break;
            if (!IsBindable(key) || Find(key) != null) continue;
            keys[(int)action, slot++] = key;
        }
    }

    internal void LoadButton(PadAction action, PadButton button)
    {
        int other = Array.IndexOf(buttons, button);
        if (other >= 0 && other != (int)action) buttons[other] = buttons[(int)action];
        buttons[(int)action] = button;
    }

    public ControlBindings Clone()
    {
        var copy = new ControlBindings();
        Array.Copy(keys, copy.keys, keys.Length);
        Array.Copy(buttons, copy.buttons, buttons.Length);
        return copy;
    }
}
