/*
 * Plays a level through its on-screen buttons and keys and checks what the player would see or
 * feel. Each test builds its own GameRun, usually through StartedLevel, which leaves the game just
 * past the briefing. It then clicks or presses, lets simulated time pass, and reads the shown
 * widgets, the clock or the car's position. Nothing moves unless the test asks for seconds or
 * frames, so the order of input, waiting and assertion matters.
 */
using SirenCity.Engine.Audio;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Engine.Rendering;
using SirenCity.Game.Effects;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using Xunit;
using SirenCity.Testing;

namespace SirenCity.Tests.Game.Content.Scenes;

/// <summary>The level scene's screens played by clicks: pause, failure, the siren and the control modes.</summary>
public class LevelScreensTests
{
    /// <summary>
    /// Enters a level and dismisses its briefing, so callers begin with the mission under way. Cars
    /// above 1 come with 6000 coins, which equals the highest price the menu scene test expects;
    /// car 1 needs none. The step is 1/30 s, so Seconds(2) is about 60 frames.
    /// </summary>
    private static GameRun StartedLevel(int level = 1, int car = 1)
    {
        var run = new GameRun(1f / 30f, GameRun.PrefsWithLevelsOpen(level, coins: car > 1 ? 6000 : 0));
        run.StartLevel(level, weather: 2, car);
        run.Click("ObjectiveStartButton");
        return run;
    }

    [Fact]
    public void PauseStopsTheGameUntilResumed()
    {
        var run = StartedLevel();
        run.Host.Seconds(2);
        run.Click("PauseButton");
        Assert.True(run.Shown("PausePanel"));
        Assert.False(run.Shown("PauseButton"), "the in-play items hide while paused");
        run.Host.Seconds(0.6);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        // Pausing works through IsHeld and leaves the scale at 1, while failing a level sets the
        // scale to 0. A check on the scale alone would therefore miss a pause.
        Assert.True(run.Engine.Time.IsHeld, "the pause holds the level still without touching the time scale");
        var mission = run.Engine.FindObjectOfType<GamePlayScript>()!;
        float left = mission.currentLevelTime;
        run.Host.Seconds(3);
        // Exact equality is right here: a held level must not take even one frame off the
        // countdown.
        Assert.Equal(left, mission.currentLevelTime);

        run.Click("PauseResumeButton");
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.False(run.Shown("PausePanel"));
        Assert.True(run.Shown("PauseButton"));
        run.Host.Seconds(2.1);
        Assert.True(mission.currentLevelTime < left, "the countdown runs again");
    }

    [Fact]
    public void RunningOutOfTimeFailsAndHomeReturnsToTheLevelSelection()
    {
        var run = StartedLevel();
        var mission = run.Engine.FindObjectOfType<GamePlayScript>()!;
        // Cutting the countdown to 3 makes the 3.5 s below enough to run it out, without playing
        // the whole level.
        mission.currentLevelTime = 3;
        run.Host.Seconds(3.5);
        Assert.True(run.Shown("LevelFailDialogue"));
        Assert.False(run.Shown("GamePlayControls"));
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        Assert.True(run.IsClickable("FailRestartButton"));

        run.Click("FailHomeButton");
        Assert.True(run.InMenu);
        Assert.True(run.Shown("LevelSelection"));
        // Failure left the scale at 0, so going home has to restore it or the menu would start
        // with time stopped.
        Assert.Equal(1f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void TryingAgainAfterAFailurePlaysTheSameLevelAfresh()
    {
        var run = StartedLevel(level: 1);
        run.Engine.FindObjectOfType<GamePlayScript>()!.currentLevelTime = 2;
        run.Host.Seconds(2.5);
        run.Click("FailRestartButton");
        run.Host.Frames(2);
        Assert.True(run.InLevel);
        Assert.True(run.Shown("ObjectiveDialogue"));
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        // The table is indexed from 0, so level 1 reads entry 0. The exact match also shows that
        // the countdown has not begun to run behind the briefing.
        Assert.Equal(GameConstants.timeLevelVise[0], run.Engine.FindObjectOfType<GamePlayScript>()!.currentLevelTime);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void TheSirenButtonSwitchesTheLightBarAndTheSiren(int car)
    {
        var run = StartedLevel(car: car);
        var bar = run.PoliceCar.FindChild("LightBar")!;
        var lights = bar.GetComponent<PoliceLightBar>()!;
        var siren = bar.GetComponent<AudioSource>()!;
        // The siren button's name ends in the car number, so car 4 is switched with SirenButton4.
        run.Click($"SirenButton{car}");
        Assert.Equal(1, lights.count);
        Assert.True(siren.IsPlaying && siren.Enabled);
        bool flashed = false;
        // The lamps blink, so a single frame could catch them all dark. Any lamp lit in any of 20
        // frames, about two thirds of a second, is enough.
        for (int f = 0; f < 20; f++)
        {
            run.Host.Frames(1);
            flashed |= lights.RedLights.Concat(lights.BlueLights).Any(l => l.Enabled);
        }
        Assert.True(flashed, "the lamps flash");
        run.Click($"SirenButton{car}");
        run.Host.Frames(2);
        Assert.Equal(0, lights.count);
        Assert.False(siren.IsPlaying);
        // Both colours are checked, since switching off in the middle of a flash must not leave a
        // lamp lit.
        Assert.All(lights.RedLights.Concat(lights.BlueLights), l => Assert.False(l.Enabled));
    }

    [Fact]
    public void TheBackKeyInALevelAsksBeforeLeavingTheGame()
    {
        var run = StartedLevel();
        var dialogs = (FakeDialogService)run.Engine.Services.Get<IDialogService>();
        // Counted before the key press, so the assertion measures only the dialog that Escape
        // adds.
        int before = dialogs.Open.Count();
        run.Host.Press(Key.Escape);
        Assert.Equal(before + 1, dialogs.Open.Count());
        Assert.False(run.Engine.HasQuit, "the level does not quit at once");
        Assert.Equal(0, run.Host.App.QuitCount);
    }

    [Fact]
    public void TheBackKeyInTheMenuQuits()
    {
        // No level is started, so Escape reaches the menu, where it quits at once instead of
        // asking.
        var run = new GameRun();
        run.Host.Press(Key.Escape);
        Assert.Equal(1, run.Host.App.QuitCount);
    }

    [Fact]
    public void TheModeButtonsSwapTheWheelAndTheArrowButtons()
    {
        var run = StartedLevel();
        Assert.True(run.Shown("UIButtons"));
        Assert.False(run.Shown("SteerWheel"));
        run.Click("SteerModeButton");
        Assert.True(run.Shown("SteeringWheel"));
        Assert.False(run.Shown("LeftButton"));
        run.Click("ButtonsModeButton");
        Assert.True(run.Shown("LeftButton"));
        Assert.False(run.Shown("SteeringWheel"));
    }

    [Fact]
    public void HoldingTheGasPedalDrivesTheCar()
    {
        var run = StartedLevel();
        var car = run.PoliceCar;
        var start = car.Transform.Position;
        var gas = run.Host.Button("GasButton")!;
        // The interface is collected first so that RectOf has a rectangle for the pedal; without
        // one, reading Value would throw.
        run.Engine.CollectUi();
        var centre = run.Engine.Ui.RectOf(gas)!.Value.Center;
        // The pointer stays down for the full two seconds, because the pedal has to be held and a
        // click would release it.
        run.Engine.Input.SetPointer(centre, true);
        run.Host.Seconds(2);
        run.Engine.Input.SetPointer(centre, false);
        Assert.True(System.Numerics.Vector3.Distance(start, car.Transform.Position) > 5f, "the on-screen pedal moves the car");
    }

    [Fact]
    public void KeyboardDrivesOnlyOnceTheBriefingIsDismissed()
    {
        // StartedLevel is not used because it would dismiss the briefing, and the first half of
        // this test needs it still open.
        var run = new GameRun(1f / 30f, GameRun.PrefsWithLevelsOpen(1));
        run.StartLevel(1, weather: 2, car: 1);
        var start = run.PoliceCar.Transform.Position;
        run.Host.Hold(Key.W);
        run.Host.Seconds(2);
        Assert.True(System.Numerics.Vector3.Distance(start, run.PoliceCar.Transform.Position) < 0.5f,
            "the car waits at its spawn point while the objective is shown");

        // The key is released before the click and pressed again afterwards, so the second drive
        // comes from a new press made once the mission runs. The distance is still measured from
        // the spawn point.
        run.Host.Hold(Key.W, false);
        run.Click("ObjectiveStartButton");
        run.Host.Hold(Key.W);
        run.Host.Seconds(2);
        Assert.True(System.Numerics.Vector3.Distance(start, run.PoliceCar.Transform.Position) > 5f,
            "once the mission starts the keyboard drives the car");
    }
}
