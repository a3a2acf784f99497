using System.Runtime.CompilerServices;
using SirenCity.Engine.Storage;
using SirenCity.Game.Mission;
using SirenCity.Game.Services;
using Xunit;
using Xunit.Abstractions;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// Fifty level restarts and fifty round trips to the menu: afterwards no object or component of an
/// earlier scene is still reachable, the static handler lists are back at their size, and the engine
/// holds as many components, routines and physics bodies as on the first visit.
/// </summary>
public class SceneReloadLeakTests(ITestOutputHelper output)
{
    private const int Cycles = 50;

    private readonly record struct Census(int Components, int Routines, int RewardedHandlers, int DeathHandlers, int KeepAliveRoots, int Bodies, int MovingBodies);

    private static Census Take(PlayedGame game) => new(
        game.Engine.ComponentCount,
        game.Engine.Routines.Count,
        AdsManager.RewardedHandlerCount,
        Enemies_Health.DeathHandlerCount,
        game.Engine.Scenes.KeepAlive.Roots.Count,
        game.Engine.Physics.BodyCount,
        game.Engine.Physics.MovingBodyCount);

    [Fact]
    public void Restarts_and_menu_round_trips_leave_nothing_of_old_scenes_behind()
    {
        var game = new PlayedGame(new MemoryPreferences(), houseAds: false);
        var old = new List<WeakReference>();
        var (menuCensus, levelCensus) = PlayCycles(game, old);

        game.Host.Frames(2);
        int alive = CountAlive(old);
        output.WriteLine($"{Cycles} cycles, {old.Count} objects and components of old scenes watched, {alive} still reachable; " +
                         $"level: {levelCensus}, menu: {menuCensus}");
        Assert.True(alive == 0, $"{alive} of {old.Count} objects and components of unloaded scenes are still reachable");
    }

    // Plays the cycles in a method of its own: nothing on the test's own stack refers to an old scene.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (Census Menu, Census Level) PlayCycles(PlayedGame game, List<WeakReference> old)
    {
        game.Host.Frames(1);
        game.AnswerDialogs();
        game.Host.Frames(1);
        game.StartLevel(1);
        var levelCensus = Take(game);

        Census? menuCensus = null; // the menu as a level leaves it: on the level selection
        for (int cycle = 0; cycle < Cycles; cycle++)
        {
            // Restart from the pause panel (a reload of the same scene), then from the failure dialogue.
            Remember(game, old);
            game.Manager!.PauseBtn();
            game.Manager.Restart();
            game.Host.Frames(2);
            game.Refresh();
            Assert.True(game.InLevel, "a restart reloads the level scene");
            game.Mission!.HideObjective();
            game.Host.Frames(1);
            Assert.Equal(levelCensus, Take(game));

            Remember(game, old);
            int loads = game.Engine.Scenes.LoadCount;
            game.Mission.GameFail();
            game.Mission.Restart();
            Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.LoadCount > loads, 1), "the failure dialogue's restart reloads the level");
            game.Host.Frames(1);
            game.Refresh();
            game.Mission!.HideObjective();
            game.Host.Frames(1);
            Assert.Equal(levelCensus, Take(game));

            // Home to the menu and back into the level.
            Remember(game, old);
            game.Manager!.Home();
            game.Host.Frames(2);
            game.Refresh();
            Assert.True(game.InMenu, "home goes back to the menu");
            menuCensus ??= Take(game);
            Assert.Equal(menuCensus, Take(game));
            Remember(game, old);
            game.Menu!.BackButton();
            game.StartLevel(1);
            Assert.Equal(levelCensus, Take(game));
        }
        return (menuCensus!.Value, levelCensus);
    }

    // Weak references are made here, in a method of their own, so no local of the test keeps the targets alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Remember(PlayedGame game, List<WeakReference> into)
    {
        var scene = game.Engine.Scenes.Active;
        into.Add(new WeakReference(scene));
        foreach (var o in scene.AllObjects())
        {
            into.Add(new WeakReference(o));
            foreach (var c in o.Components) into.Add(new WeakReference(c));
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int CountAlive(List<WeakReference> refs)
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        int alive = 0;
        foreach (var r in refs) if (r.IsAlive) alive++;
        return alive;
    }
}
