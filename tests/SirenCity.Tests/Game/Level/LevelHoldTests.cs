/*
 * Plays the whole game with fixed 1/60 s steps to prove that a level stands still under a pause or
 * an overlay and then continues from the same state. Driving starts a level with the real overlays
 * installed, and Motion turns the bodies and path movers into lines of text that can be compared
 * before and after. Pause and overlay are separate holds: the pause sets the level manager's
 * isPaused, an overlay holds the engine's time, and the level moves only when neither applies. The
 * menu is not held.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Engine.Packages.PathMover;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Level;
using SirenCity.Game.Mission;
using SirenCity.Game.Services;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Level;

/// <summary>
/// The whole game on the test host with the real ad and dialog overlays: the pause and every overlay that
/// owns the input hold the level still and let it go on exactly where it stood.
/// </summary>
public class LevelHoldTests
{
    /// <summary>
    /// Opens the levels up to the wanted one, starts it and presses the objective screen's start
    /// button, so the caller receives a level that is already being played.
    /// </summary>
    private static GameRun Driving(int level = 3)
    {
        var run = new GameRun(1f / 60f, GameRun.PrefsWithLevelsOpen(level), RealOverlays);
        run.StartLevel(level, weather: 2, car: 1);
        run.Click("ObjectiveStartButton");
        return run;
    }

    /// <summary>
    /// Passed to GameRun as its set-up step, so the game finds these services instead of the test
    /// ones; an overlay has to open and own the input for the level to be held.
    /// </summary>
    private static void RealOverlays(GameEngine engine)
    {
        engine.Services.Set<IBannerInterstitialSdk>(new HouseAdsSdk(engine));
        engine.Services.Set<IRewardedVideoSdk>(new HouseVideoSdk(engine));
        engine.Services.Set<IDialogService>(new ModalDialogService(engine));
    }

    /// <summary>Every moving body and path mover of the level as it stands: poses, velocities, path progress.</summary>
    private static List<string> Motion(GameRun run)
    {
        var list = new List<string>();
        foreach (var root in run.Scene.Roots) Walk(root, list);
        return list;
    }

    private static void Walk(GameObject o, List<string> into)
    {
        // Leaves out a hidden object with everything below it, so hiding or showing a moving
        // object also changes the result.
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<Rigidbody>() is { } b)
            into.Add($"{o.Name} p={o.Transform.Position} r={o.Transform.Rotation} v={b.Velocity} w={b.AngularVelocity}");
        if (o.GetComponent<PathMover>() is { } m)
            into.Add($"{o.Name} path speed={m.Speed} at={m.DistanceTravelled} seg={m.SegmentIndex}");
        foreach (var c in o.Children) Walk(c, into);
    }

    private static GamePlayScript Mission(GameRun run) => run.Engine.FindObjectOfType<GamePlayScript>()!;
    private static GameManager Manager(GameRun run) => run.Engine.FindObjectOfType<GameManager>()!;

    public enum Drive { Keyboard, Gamepad }

    /// <summary>
    /// The input is set once and stays down, also through a pause. The gamepad steers a little as
    /// well, so its run covers turning and not just a straight line.
    /// </summary>
    private static void Accelerate(GameRun run, Drive by)
    {
        if (by == Drive.Keyboard) run.Host.Hold(Key.W);
        else
        {
            run.Engine.Input.SetPadConnected(true);
            run.Engine.Input.SetAxis(PadAxis.RightTrigger, 1f);
            run.Engine.Input.SetAxis(PadAxis.LeftX, 0.3f);
        }
    }

    [Theory]
    [InlineData(Drive.Keyboard)]
    [InlineData(Drive.Gamepad)]
    public void Pause_and_resume_leave_every_car_moving_exactly_as_it_was(Drive by)
    {
        // The same drive twice: once straight through, once with a pause of five seconds in the middle.
        var straight = Driving();
        var paused = Driving();
        foreach (var run in new[] { straight, paused }) Accelerate(run, by);
        straight.Host.Seconds(4);
        paused.Host.Seconds(4);
        var car = paused.PoliceCar.GetComponent<Rigidbody>()!;
        Assert.True(car.Velocity.Length() > 8f, $"the car is up to speed ({car.Velocity.Length():0.0} m/s)");
        // Both runs must agree before the pause; otherwise a difference found later would say
        // nothing about the pause.
        Assert.Equal(Motion(straight), Motion(paused));

        var before = Motion(paused);
        float clock = Mission(paused).currentLevelTime;
        paused.Click("PauseButton");
        paused.Host.Seconds(5);
        Assert.Equal(before, Motion(paused));
        Assert.Equal(clock, Mission(paused).currentLevelTime);
        // The pause does not work through the time scale, which is still 1 while nothing moves.
        Assert.Equal(1f, paused.Engine.Time.TimeScale);
        // The pause screen's interstitial comes over the held level; closed, the pause still holds.
        Assert.True(paused.Shown(InterstitialOverlay.ObjectName), "the pause asked for its interstitial");
        paused.Click(InterstitialOverlay.CloseButtonName);
        paused.Host.Seconds(1);
        Assert.Equal(before, Motion(paused));

        paused.Click("PauseResumeButton");
        // The click on resume already plays one frame in the paused run, so the straight run gets
        // one too before they are compared.
        straight.Host.Frames(1);
        Assert.Equal(Motion(straight), Motion(paused));
        straight.Host.Seconds(2);
        paused.Host.Seconds(2);
        Assert.Equal(Motion(straight), Motion(paused));
        // The countdown must match as well: the seconds spent paused may not cost any level time.
        Assert.Equal(Mission(straight).currentLevelTime, Mission(paused).currentLevelTime);
    }

    public enum Overlay { Interstitial, RewardedVideo, ExitDialog, RateDialog }

    /// <summary>
    /// Calls the ad manager directly, without pausing the level, so the overlay alone has to hold
    /// it.
    /// </summary>
    private static void Open(Overlay overlay)
    {
        var ads = AdsManager.adsManager!;
        switch (overlay)
        {
            case Overlay.Interstitial: ads.showAd(); break;
            case Overlay.RewardedVideo: ads.showVantaRewardedAd(); break;
            case Overlay.ExitDialog: ads.showExitMenu(); break;
            case Overlay.RateDialog: ads.showRateUsDialoug(); break;
        }
    }

    /// <summary>
    /// The two ads close with their own buttons; both dialogs take the default branch and close
    /// with Escape.
    /// </summary>
    private static void Close(GameRun run, Overlay overlay)
    {
        switch (overlay)
        {
            case Overlay.Interstitial: run.Click(InterstitialOverlay.CloseButtonName); break;
            case Overlay.RewardedVideo: run.Click(VideoOverlay.SkipButtonName); break;
            default: run.Host.Press(Key.Escape); break;
        }
    }

    [Theory]
    [InlineData(Overlay.Interstitial)]
    [InlineData(Overlay.RewardedVideo)]
    [InlineData(Overlay.ExitDialog)]
    [InlineData(Overlay.RateDialog)]
    public void An_overlay_over_a_running_level_holds_it_until_it_closes(Overlay overlay)
    {
        var run = Driving();
        run.Host.Hold(Key.W);
        run.Host.Seconds(3);
        // Set to a known value first, so the check during the hold shows that the overlay leaves
        // the time scale alone.
        run.Engine.Time.TimeScale = 1f;
        Open(overlay);
        run.Host.Frames(1);
        Assert.True(run.Engine.Ui.InputOwnerOpen, $"the {overlay} is up");
        // Taken after the frame that opens the overlay, so the movement before the hold is not
        // counted as a change.
        var before = Motion(run);
        float clock = Mission(run).currentLevelTime;
        double time = run.Engine.Time.Time;

        run.Host.Seconds(3);
        Assert.Equal(before, Motion(run));
        Assert.Equal(clock, Mission(run).currentLevelTime);
        // Engine time itself stands still for the three seconds, which is why bodies, path movers
        // and the countdown all stop together.
        Assert.Equal(time, run.Engine.Time.Time);
        Assert.Equal(1f, run.Engine.Time.TimeScale);
        Assert.False(Manager(run).isPaused, "the level is held, not paused");

        Close(run, overlay);
        run.Host.Frames(1);
        Assert.False(run.Engine.Ui.InputOwnerOpen);
        Assert.False(run.Engine.Time.IsHeld);
        run.Host.Seconds(2);
        Assert.NotEqual(before, Motion(run));
        Assert.True(Mission(run).currentLevelTime < clock, "the countdown goes on");
    }

    [Fact]
    public void A_resume_that_arrives_while_the_pause_ad_is_open_waits_for_it_to_close()
    {
        var run = Driving();
        run.Host.Hold(Key.W);
        run.Host.Seconds(3);
        // Losing the focus pauses the level just as the button does, and that pause asks for an
        // interstitial.
        run.Engine.Input.SetFocus(gained: false);
        run.Host.Frames(1);
        Assert.True(Manager(run).isPaused);
        var before = Motion(run);
        // Longer than the interstitial's delay, so it is open before the focus returns.
        run.Host.Seconds(0.5);
        Assert.True(run.Shown(InterstitialOverlay.ObjectName), "the pause's interstitial opened");

        run.Engine.Input.SetFocus(gained: true);
        run.Host.Frames(1);
        Assert.False(Manager(run).isPaused, "coming back resumes the level controller");
        // The pause is gone but the hold is not, so two more seconds must change nothing; only
        // closing the ad sets the level moving.
        run.Host.Seconds(2);
        Assert.True(run.Engine.Time.IsHeld, "but the ad still owns the screen");
        Assert.Equal(before, Motion(run));

        run.Click(InterstitialOverlay.CloseButtonName);
        run.Host.Frames(2);
        Assert.False(run.Engine.Time.IsHeld);
        Assert.NotEqual(before, Motion(run));
    }

    [Fact]
    public void The_menu_goes_on_under_an_overlay()
    {
        // No level is started, so the game stays in its menu.
        var run = new GameRun(1f / 60f, null, RealOverlays);
        AdsManager.adsManager!.showExitMenu();
        run.Host.Frames(1);
        Assert.True(run.Engine.Ui.InputOwnerOpen);
        double time = run.Engine.Time.Time;
        run.Host.Seconds(1);
        Assert.False(run.Engine.Time.IsHeld);
        // One second is played; asking for more than 0.9 leaves room for rounding in the summed
        // frame steps.
        Assert.True(run.Engine.Time.Time > time + 0.9);
    }
}
