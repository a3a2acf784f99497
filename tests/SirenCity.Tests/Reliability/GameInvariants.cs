using System.Numerics;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Progress;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// What must hold after every frame of any play: bodies finite, coins never negative, the selected car
/// owned, and the game on a screen a player can act on. Each check returns what broke, or null.
/// </summary>
internal static class GameInvariants
{
    /// <summary>Frames the loading screen may stay up while its scene is built and swapped in.</summary>
    public const int LoadingFrames = 3;

    public static string? Physics(PlayedGame game)
    {
        foreach (var body in game.Bodies)
        {
            if (body.IsDestroyed) continue;
            var o = body.GameObject;
            if (!Finite(body.Velocity) || !Finite(body.AngularVelocity) || !Finite(o.Transform.Position))
                return $"{o.Name}: position {o.Transform.Position}, velocity {body.Velocity}, angular {body.AngularVelocity}";
        }
        return null;
    }

    public static string? Progress(PlayedGame game)
    {
        var prefs = game.Prefs;
        int coins = prefs.GetInt(PrefKeys.Coins);
        if (coins < 0) return $"coins are negative: {coins}";
        int car = prefs.GetInt(PrefKeys.SelectCar);
        bool owned = car is 0 or 1 || (car is >= 2 and <= 4 && prefs.GetString(PrefKeys.BuyKey(car)!) == PrefKeys.True);
        if (!owned) return $"\"SelectCar\" = {car} names a car that is not owned";
        return null;
    }

    /// <param name="loadingFor">Frames in a row the menu's loading screen has been up.</param>
    public static string? Screen(PlayedGame game, int loadingFor)
    {
        game.Refresh();
        if (game.InMenu) return MenuScreen(game, loadingFor);
        if (game.InLevel) return LevelScreen(game);
        return $"no known scene is running (\"{game.Engine.Scenes.Active.Name}\")";
    }

    /// <summary>
    /// Seconds a screen may offer no button at all: an ad shows its close button after a moment, a video
    /// its skip button; anything longer leaves the player stuck.
    /// </summary>
    public const double MaxSecondsWithoutButton = 15;

    /// <summary>True while some button on screen takes a click (or a scene is on its way in).</summary>
    public static bool HasWayOut(PlayedGame game) => game.LiveButtons().Count > 0 || game.Engine.Scenes.IsLoadPending;

    /// <summary>The widgets on top of the screen, for a report.</summary>
    public static string TopOfScreen(PlayedGame game)
    {
        var items = game.Engine.Ui.Items;
        return string.Join(", ", items.Skip(Math.Max(0, items.Count - 4)).Select(i => i.Widget.GameObject.Name));
    }

    private static string? MenuScreen(PlayedGame game, int loadingFor)
    {
        var m = game.Menu;
        if (m == null) return "the menu scene runs without its menu controller";
        // The menu's notices and delayed ads run on game time: a level must not leave it frozen.
        if (game.Engine.Time.TimeScale <= 0f) return "the menu runs with game time frozen";
        if (Shown(m.Loading))
            return loadingFor <= LoadingFrames ? null : $"the loading screen has been up for {loadingFor} frames";

        var bases = new[] { m.MenuButtons, m.WeatherSelect, m.CarSelection, m.levelSelection };
        int count = bases.Count(Shown);
        if (count != 1) return $"{count} menu screens shown at once: {Names(bases)}";
        if (Shown(m.Setting) && !Shown(m.MenuButtons)) return $"the settings panel is open over {Names(bases)}";
        if (Shown(m.RewardedDialog) && !Shown(m.CarSelection)) return $"the not-enough-coins dialog is open over {Names(bases)}";
        return null;
    }

    private static string? LevelScreen(PlayedGame game)
    {
        var mission = game.Mission;
        if (mission == null || game.Manager == null) return "the level scene runs without its mission and level controllers";
        int cars = mission.players.Children.Count(c => c.ActiveSelf);
        if (cars != 1) return $"{cars} police cars are active";
        if (Shown(mission.LevelCompleteDialogue) && Shown(mission.LevelFailDialogue))
            return "the level is shown as completed and failed at once";
        // Running (nothing shown) or one dialogue. Pausing leaves the mission's clock running, so its end
        // may come up while the pause panel is open.
        var dialogues = new[] { mission.ObjectiveDialogue, game.Manager.PausePanel, mission.LevelCompleteDialogue, mission.LevelFailDialogue };
        int shown = dialogues.Count(Shown);
        bool pausedAtTheEnd = shown == 2 && Shown(game.Manager.PausePanel) && !Shown(mission.ObjectiveDialogue);
        if (shown > 1 && !pausedAtTheEnd) return $"{shown} level dialogues shown at once: {Names(dialogues)}";
        return null;
    }

    private static bool Shown(GameObject? panel) => panel is { IsAlive: true, ActiveInHierarchy: true };

    private static string Names(IEnumerable<GameObject?> panels) =>
        string.Join(", ", panels.Where(Shown).Select(p => p!.Name).DefaultIfEmpty("none"));

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
