/*
 * Tests the controller of a played level from scene load to completion, failure or restart.
 * LevelFixture loads the level scene with a chosen level and car, and the tests dismiss the
 * briefing, let game time pass and ram targets. Most timing checks stop one frame before a moment
 * and then step a single frame across it. Completion and failure both set the time scale to 0,
 * which halts the countdown and any completion still waiting, so whichever comes first wins.
 */
using System.Numerics;
using SirenCity.Engine.Physics;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using Xunit;

namespace SirenCity.Tests.Game.Mission;

public class GamePlayScriptTests
{
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// The last two columns are the level and car really used. Levels are held within 1 to 10, so 0
    /// plays 1 and 12 plays 10, whereas an unknown car, 0 or 9, falls back to car 1.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3, 2)]
    [InlineData(10, 4, 10, 4)]
    [InlineData(1, 0, 1, 1)]
    [InlineData(5, 9, 5, 1)]
    [InlineData(0, 3, 1, 3)]
    [InlineData(12, 1, 10, 1)]
    public void Level_load_places_the_chosen_car_on_the_level_spawn_point(int level, int selectCar, int playedLevel, int drivenCar)
    {
        var f = new LevelFixture(level, selectCar);
        var m = f.Mission;

        Assert.Same(f.Car(drivenCar), m.currentPlayer);
        for (int n = 1; n <= 4; n++) Assert.Equal(n == drivenCar, f.Car(n).ActiveSelf);
        Assert.Equal(drivenCar, GameConstants.currentPlayerNumber);
        Assert.Same(m.currentPlayer.Transform, m.mainCamera.Target);
        Assert.Same(m.currentPlayer, m.playerMap.Target);
        Assert.True(Vector3.Distance(LevelFixture.SpawnPosition(playedLevel), m.currentPlayer.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(LevelFixture.SpawnAngles(playedLevel), m.currentPlayer.Transform.EulerAngles) < 1e-2f);

        for (int l = 1; l <= 10; l++) Assert.Equal(l == playedLevel, f.Level(l).ActiveSelf);
        var targets = f.Level(playedLevel).GetChild(0);
        // Each target needs the chosen car as its player, so the reference must follow the
        // selection and not a fixed car.
        for (int i = 0; i < targets.ChildCount; i++)
            Assert.Same(m.currentPlayer, targets.GetChild(i).GetComponent<SpeedHandlerScript>()!.player);

        // The level tables start at index 0 while levels start at 1.
        Assert.Equal(GameConstants.timeLevelVise[playedLevel - 1], m.currentLevelTime);
        Assert.Equal(GameConstants.ObjectiveStrings[playedLevel - 1], m.ObjectiveText.Text);
    }

    [Fact]
    public void Fresh_run_without_a_level_button_plays_level_four()
    {
        var f = new LevelFixture();
        Assert.True(f.Level(4).ActiveSelf);
        Assert.Equal(400f, f.Mission.currentLevelTime);
        Assert.Equal("Chase 2 enemy cars to save people. ", f.Mission.ObjectiveText.Text);
        Assert.Same(f.Car(1), f.Mission.currentPlayer);
    }

    [Fact]
    public void Briefing_shows_the_objective_hides_the_controls_and_runs_the_game()
    {
        var f = new LevelFixture(1);
        // Freezes time as a finished level would, then loads the scene again to prove that loading
        // sets the time scale back to 1.
        f.Host.Engine.Time.TimeScale = 0f;
        f.Host.Engine.Scenes.LoadNow(1);
        Assert.True(f.Mission.ObjectiveDialogue.ActiveSelf);
        Assert.False(f.Mission.GamePlayControls.ActiveSelf);
        Assert.Equal(1f, f.Host.Engine.Time.TimeScale);

        // Ten seconds without dismissing the briefing must not cost any level time.
        f.Host.Seconds(10);
        Assert.Equal(LevelFixture.InitialTimeText, f.Mission.TimeText.Text);
        Assert.Equal(180f, f.Mission.currentLevelTime);
    }

    /// <summary>
    /// The countdown ticks once per second and first shows the full time, so second n shows 181 -
    /// n: 02 : 01 at 60 and 00 : 02 at 179. The tick at 180 goes straight to 00 : 00 and fails the
    /// level.
    /// </summary>
    [Fact]
    public void Level_one_counts_down_from_three_minutes_and_fails_at_zero()
    {
        // dismiss  +1 s       +2 s       ...  +180 s
        //   |      03 : 00    02 : 59         00 : 00, fail dialogue, interstitial, time scale 0
        var f = new LevelFixture(1, withAds: true);
        var m = f.Mission;
        m.HideObjective();
        Assert.False(m.ObjectiveDialogue.ActiveSelf);
        Assert.True(m.GamePlayControls.ActiveSelf);

        f.Host.Seconds(1 - Frame);
        Assert.Equal(LevelFixture.InitialTimeText, m.TimeText.Text);
        f.Host.Frames(1);
        Assert.Equal("03 : 00 ", m.TimeText.Text);
        f.Host.Seconds(1);
        Assert.Equal("02 : 59 ", m.TimeText.Text);
        f.Host.Seconds(58);
        Assert.Equal("02 : 01 ", m.TimeText.Text);
        f.Host.Seconds(1);
        Assert.Equal("02 : 00 ", m.TimeText.Text);

        f.Host.Seconds(119 - Frame);
        Assert.Equal("00 : 02 ", m.TimeText.Text);
        Assert.False(m.LevelFailDialogue.ActiveSelf);
        Assert.Equal(1f, f.Host.Engine.Time.TimeScale);

        f.Host.Frames(1);
        Assert.Equal("00 : 00 ", m.TimeText.Text);
        Assert.Equal(0f, m.currentLevelTime);
        Assert.True(m.LevelFailDialogue.ActiveSelf);
        Assert.False(m.GamePlayControls.ActiveSelf);
        Assert.Equal(0f, f.Host.Engine.Time.TimeScale);
        Assert.False(m.LevelCompleteDialogue.ActiveSelf);
        Assert.Equal(1, f.InterstitialsShown);

        // More running time must not push the remaining time below zero.
        f.Host.Seconds(5);
        Assert.Equal(0f, m.currentLevelTime);
    }

    /// <summary>
    /// Covers the two-digit minutes and the step from 10 : 00 to 09 : 59, where both parts change.
    /// </summary>
    [Fact]
    public void Level_ten_first_shows_ten_minutes()
    {
        var f = new LevelFixture(10);
        f.Mission.HideObjective();
        f.Host.Seconds(1);
        Assert.Equal("10 : 00 ", f.Mission.TimeText.Text);
        f.Host.Seconds(1);
        Assert.Equal("09 : 59 ", f.Mission.TimeText.Text);
    }

    [Fact]
    public void Minimap_goes_full_screen_two_seconds_after_dismissing_for_one_second()
    {
        var f = new LevelFixture(1);
        var map = f.Mission.playerMap;
        f.Mission.HideObjective();
        f.Host.Seconds(2 - Frame);
        Assert.False(map.IsFullScreen);
        f.Host.Frames(1);
        Assert.True(map.IsFullScreen);
        f.Host.Seconds(1);
        Assert.False(map.IsFullScreen);
    }

    /// <summary>
    /// Level 1 needs one death. The controls go at once, but the dialogue, the advert and the
    /// stopped car wait three seconds, during which the car can still move.
    /// </summary>
    [Fact]
    public void Level_completes_three_seconds_after_the_last_required_death()
    {
        var f = new LevelFixture(1, withAds: true);
        f.Host.Frames(1);
        var m = f.Mission;
        var body = m.currentPlayer.GetComponent<Rigidbody>()!;
        m.HideObjective();
        f.Host.Seconds(10);

        f.Ram(f.Target(1, 0));
        Assert.Equal(1, m.enemyCounter);
        Assert.False(m.GamePlayControls.ActiveSelf, "the last required death hides the controls at once");

        f.Host.Seconds(3 - Frame);
        Assert.False(m.LevelCompleteDialogue.ActiveSelf);
        Assert.False(body.IsKinematic);
        Assert.Equal(0, f.InterstitialsShown);

        f.Host.Frames(1);
        Assert.True(m.LevelCompleteDialogue.ActiveSelf);
        Assert.Equal(1, f.InterstitialsShown);
        Assert.True(body.IsKinematic, "the car stops where it is");
        Assert.False(m.GamePlayControls.ActiveSelf);
        Assert.Equal(0f, f.Host.Engine.Time.TimeScale);

        // Longer than the whole 180 seconds of the level, so a countdown that kept running would
        // have failed it by now.
        f.Host.Seconds(200);
        Assert.False(m.LevelFailDialogue.ActiveSelf, "the frozen countdown never fails a completed level");
    }

    [Fact]
    public void Each_death_is_counted_and_only_the_required_one_completes()
    {
        var f = new LevelFixture(3);
        var m = f.Mission;
        var (first, second) = (f.Target(3, 0), f.Target(3, 1));
        m.HideObjective();
        f.Host.Frames(1); // the targets start in the level's first frame; a ram reaches them after that
        f.Ram(first);
        Assert.Equal(1, m.enemyCounter);
        Assert.True(m.GamePlayControls.ActiveSelf);
        // Outlasts both the three-second completion delay and the two-second removal of the wreck,
        // so a completion wrongly started by the first death would be visible.
        f.Host.Seconds(5);
        Assert.False(m.LevelCompleteDialogue.ActiveSelf);
        Assert.False(first.IsAlive);

        f.Ram(second);
        Assert.Equal(2, m.enemyCounter);
        f.Host.Seconds(3);
        Assert.True(m.LevelCompleteDialogue.ActiveSelf);
    }

    /// <summary>
    /// Counting does not wait for the briefing to be dismissed: the single death that level 2 needs
    /// completes it from there.
    /// </summary>
    [Fact]
    public void Death_during_the_briefing_counts_and_can_complete_the_level()
    {
        var f = new LevelFixture(2);
        f.Host.Frames(1); // the targets start in the level's first frame; a ram reaches them after that
        f.Ram(f.Target(2, 0));
        Assert.Equal(1, f.Mission.enemyCounter);
        f.Host.Seconds(3);
        Assert.True(f.Mission.LevelCompleteDialogue.ActiveSelf);
    }

    /// <summary>
    /// Disabling the controller removes its handler from the static event and enabling adds it
    /// again. The death in between is not made up for, so the counter ends at 1, not 2.
    /// </summary>
    [Fact]
    public void Deaths_are_counted_only_while_the_controller_is_enabled()
    {
        var f = new LevelFixture(3);
        f.Host.Frames(1); // the targets start in the level's first frame; a ram reaches them after that
        Assert.Equal(1, Enemies_Health.DeathHandlerCount);
        f.Mission.Enabled = false;
        Assert.Equal(0, Enemies_Health.DeathHandlerCount);
        f.Ram(f.Target(3, 0));
        Assert.Equal(0, f.Mission.enemyCounter);

        f.Mission.Enabled = true;
        f.Ram(f.Target(3, 1));
        Assert.Equal(1, f.Mission.enemyCounter);
    }

    /// <summary>
    /// The death at 178.5 s would complete the level at 181.5 s, but the countdown fails it at 180
    /// s. The stopped time scale then keeps the waiting completion from ever running, and the car
    /// is never made kinematic.
    /// </summary>
    [Fact]
    public void Last_death_too_close_to_the_end_loses_to_the_failure()
    {
        var f = new LevelFixture(1);
        var m = f.Mission;
        m.HideObjective();
        f.Host.Seconds(178.5);
        f.Ram(f.Target(1, 0));

        f.Host.Seconds(1.5);
        Assert.True(m.LevelFailDialogue.ActiveSelf);
        Assert.Equal(0f, f.Host.Engine.Time.TimeScale);

        f.Host.Seconds(10);
        Assert.False(m.LevelCompleteDialogue.ActiveSelf, "time scale 0 holds the completion for good");
        Assert.False(m.currentPlayer.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void Restart_brings_back_the_briefing_of_the_same_level()
    {
        var f = new LevelFixture(7, selectCar: 3);
        // Kept because the fixture's Mission refers to a new controller after the reload, and the
        // wait below compares the two.
        var old = f.Mission;
        old.HideObjective();
        f.Host.Seconds(20);
        f.Ram(f.Target(7, 0));
        old.GameFail();
        Assert.Equal(0f, f.Host.Engine.Time.TimeScale);

        old.Restart();
        Assert.Equal(1f, f.Host.Engine.Time.TimeScale);
        // Restart resets the time scale at once, but the scene arrives later, so the test runs for
        // up to one second until a new controller belongs to the current scene.
        Assert.True(f.Host.RunUntil(() => f.Mission != old && f.Mission.GameObject.Scene == f.Host.Scene, 1), "the level scene is loaded again");

        var m = f.Mission;
        Assert.Equal(7, GameConstants.currentLevelNumber);
        Assert.True(f.Level(7).ActiveSelf);
        Assert.True(m.ObjectiveDialogue.ActiveSelf);
        Assert.False(m.GamePlayControls.ActiveSelf);
        Assert.False(m.LevelFailDialogue.ActiveSelf);
        Assert.Equal(0, m.enemyCounter);
        Assert.Equal(500f, m.currentLevelTime);
        Assert.Same(f.Car(3), m.currentPlayer);
        // Exactly one handler shows that the old controller unsubscribed; with two, each death
        // would also reach the discarded one.
        Assert.Equal(1, Enemies_Health.DeathHandlerCount);
        Assert.Equal(1f, f.Host.Engine.Time.TimeScale);
    }
}
