using SirenCity.Engine.Input;

namespace SirenCity.Engine.Packages.Vehicle;

/// <summary>
/// Which keys drive the car: a small map from each <see cref="DriveAction"/> to its keys, so a settings
/// screen can rebind them. Defaults: W / Up, S / Down, A / Left, D / Right, Space.
/// </summary>
public sealed class DriveKeyBindings
{
    private readonly Key[][] keys = new Key[Enum.GetValues<DriveAction>().Length][];

    public DriveKeyBindings() => ResetToDefaults();

    public IReadOnlyList<Key> KeysFor(DriveAction action) => keys[(int)action];

    /// <summary>Replaces the keys of an action (none = the action has no key).</summary>
    public void Bind(DriveAction action, params Key[] newKeys)
    {
        var list = new List<Key>(newKeys.Length);
        foreach (var k in newKeys)
            if (k != Key.None && k != Key.Count && !list.Contains(k)) list.Add(k);
        keys[(int)action] = list.ToArray();
    }

    public void ResetToDefaults()
    {
        Bind(DriveAction.Accelerate, Key.W, Key.Up);
        Bind(DriveAction.BrakeReverse, Key.S, Key.Down);
        Bind(DriveAction.SteerLeft, Key.A, Key.Left);
        Bind(DriveAction.SteerRight, Key.D, Key.Right);
        Bind(DriveAction.Handbrake, Key.Space);
    }

    /// <summary>The action that already uses this key, if any (a settings screen warns about clashes).</summary>
    public DriveAction? ActionOf(Key key)
    {
        for (int a = 0; a < keys.Length; a++)
            if (Array.IndexOf(keys[a], key) >= 0) return (DriveAction)a;
        return null;
    }

    public bool IsHeld(InputState input, DriveAction action)
    {
        var bound = keys[(int)action];
        for (int i = 0; i < bound.Length; i++)
            if (input.GetKey(bound[i])) return true;
        return false;
    }
}
