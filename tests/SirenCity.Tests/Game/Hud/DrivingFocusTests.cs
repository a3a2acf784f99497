/*
 * Checks where gamepad and menu key presses go in a level: to the car while driving, to the UI
 * focus on the pause panel, and to the exit dialog while it is open. Driving brings a run to the
 * point where level 1 is under way with a pad connected. The tests then tap buttons through the
 * engine's input, which take effect as frames run, and read the focus and the level controller's
 * isPaused.
 */
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Game.Level;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Hud;

public sealed class DrivingFocusTests
{
    private static GameRun Driving()
    {
        // The modal dialog service is bound for this run so that the exit dialog is an object in
        // the engine, which the tests can look up by name.
        var run = new GameRun(1f / 60f, null, e => e.Services.Set<IDialogService>(new ModalDialogService(e)));
        run.StartLevel(1, weather: 2, car: 1);
        run.Click("ObjectiveStartButton");
        // The pad is connected once the level runs, and two frames pass so that the connection is
        // dealt with before the first tap.
        run.Engine.Input.SetPadConnected(true);
        run.Frames(2);
        return run;
    }

    /// <summary>
    /// Press and release get a frame each, so a second tap of the same button counts as a new
    /// press.
    /// </summary>
    private static void Tap(GameRun run, PadButton b)
    {
        run.Engine.Input.SetPad(b, true);
        run.Frames(1);
        run.Engine.Input.SetPad(b, false);
        run.Frames(1);
    }

    private static GameManager Manager(GameRun run) => run.Engine.FindObjectOfType<GameManager>()!;

    [Fact]
    public void While_driving_the_pad_and_the_keys_never_move_or_press_the_focus()
    {
        var run = Driving();
        // South comes after some moves: if the d-pad had set a focus, South would also press that
        // button, and a pressed pause button would show in isPaused below.
        foreach (var b in new[] { PadButton.DpadRight, PadButton.DpadDown, PadButton.DpadLeft, PadButton.South, PadButton.DpadUp, PadButton.South })
        {
            Tap(run, b);
            Assert.Null(run.Engine.Ui.Focused);
        }
        foreach (var k in new[] { Key.Tab, Key.Down, Key.Enter, Key.Right, Key.Enter })
        {
            run.Host.Press(k);
            Assert.Null(run.Engine.Ui.Focused);
        }
        Assert.False(Manager(run).isPaused, "no HUD button was pressed");
        Assert.True(run.Shown("GamePlayControls"));

        // The d-pad steers the car all the while.
        run.Engine.Input.SetPad(PadButton.DpadLeft, true);
        var car = run.Engine.FindObjectOfType<CarController>()!;
        // The steering is read straight from the car's input source without running a frame; full
        // left is -1.
        Assert.Equal(-1f, car.Input!.Read(car).Steer);
    }

    [Fact]
    public void Start_pauses_then_the_pad_moves_the_focus_and_A_presses_and_Start_resumes()
    {
        var run = Driving();
        Tap(run, PadButton.Start);
        Assert.True(Manager(run).isPaused);
        // The first move after pausing lands on RESUME, so the South press that follows resumes
        // the level.
        Tap(run, PadButton.DpadDown);
        Assert.NotNull(run.Engine.Ui.Focused);
        Assert.Equal("PauseResumeButton", run.Engine.Ui.Focused!.GameObject.Name);
        Tap(run, PadButton.South);
        Assert.False(Manager(run).isPaused, "A pressed RESUME");

        Tap(run, PadButton.Start);
        Assert.True(Manager(run).isPaused);
        Tap(run, PadButton.Start);
        Assert.False(Manager(run).isPaused);
    }

    [Fact]
    public void B_is_the_back_key_it_opens_the_exit_dialog_while_driving_and_closes_it()
    {
        var run = Driving();
        Tap(run, PadButton.East);
        Assert.True(run.Shown(DialogOverlay.ObjectName), "B asks to leave, as Escape does in a level");
        Assert.True(run.Engine.Time.IsHeld, "the level stands still under the dialog");
        // The dialog has to use up this second press: if it also reached the level as the back
        // key, the dialog would open again.
        Tap(run, PadButton.East);
        Assert.False(run.Shown(DialogOverlay.ObjectName), "B closes the dialog and nothing else");
        Assert.True(run.InLevel);
        Assert.False(Manager(run).isPaused);
    }
}
