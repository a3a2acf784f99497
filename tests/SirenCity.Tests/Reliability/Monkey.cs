/*
 * Run repeats three steps: Act turns a random roll into input or a longer frame time, Engine.Frame
 * plays it, and Check holds the resulting state against GameInvariants. Actions leave a line
 * through Note in a ring of recent entries, which Failure prints with the seed and frame number
 * once something breaks. The choices come from one seeded Random, so the order and number of draws
 * decide what a seed plays. A quit replaces the PlayedGame but keeps the preferences object, so
 * progress carries over into the next launch.
 */
using System.Globalization;
using System.Numerics;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Ui;
using SirenCity.Game.Content;
using SirenCity.Testing;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// Plays the game with seeded random input for a number of frames: clicks on live buttons and on random
/// points, drags, key taps and holds, pad axes, buttons and plugging, focus, resize, stalls of up to
/// 5 s, network reachability flips and rams of random targets. Checks the game after every frame and
/// relaunches it (same saved data) when it quits. The same seed replays the same play exactly.
/// </summary>
internal sealed class Monkey
{
    private static readonly Key[] Keys =
    [
        Key.Enter, Key.Space, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right,
        Key.W, Key.A, Key.S, Key.D, Key.H, Key.P, Key.LeftShift, Key.Backspace,
    ];

    private static readonly NetworkReachability[] Networks =
        [NetworkReachability.NotReachable, NetworkReachability.ViaCarrierDataNetwork, NetworkReachability.ViaLocalAreaNetwork];

    /// <summary>
    /// Adding, removing or reordering a draw changes everything a seed plays after that point, so a
    /// seed reported earlier no longer leads to the same failure.
    /// </summary>
    private readonly Random random;
    private readonly MemoryPreferences prefs = new();
    /// <summary>
    /// A ring: note number n goes to slot n % 48, so the 50th note (n = 49) overwrites slot 1 and
    /// the latest 48 survive.
    /// </summary>
    private readonly string[] journal = new string[48];
    private long journalCount;
    /// <summary>
    /// Checks in a row that found the menu's loading panel showing; a single check without it sets
    /// the count back to 0.
    /// </summary>
    private int loadingFor;
    /// <summary>
    /// Unscaled time of the first sample that found no way out of the screen, or null while there
    /// is one.
    /// </summary>
    private double? buttonlessSince;
    /// <summary>
    /// The input the autopilot displaced, kept so that switching the autopilot off can hand the car
    /// back.
    /// </summary>
    private IDriveInput? playerInput;
    private int frame;

    public Monkey(int seed)
    {
        Seed = seed;
        random = new Random(seed);
        Game = new PlayedGame(prefs);
    }

    public int Seed { get; }
    public PlayedGame Game { get; private set; }

    /// <summary>What the run did, for the report.</summary>
    public int Relaunches { get; private set; }
    public int Clicks { get; private set; }
    public int LevelFrames { get; private set; }
    public int LevelsEntered { get; private set; }
    public int Stalls { get; private set; }
    public long PhysicsSteps { get; private set; }

    /// <summary>Runs the frames; throws <see cref="MonkeyFailure"/> naming seed, frame and the last actions.</summary>
    public void Run(int frames)
    {
        bool wasInLevel = false;
        // Counting from 1 makes the frame in a failure report equal to the number of frames a
        // replay must run to reach it.
        for (frame = 1; frame <= frames; frame++)
        {
            double realSeconds = Act();
            // The difference is taken within one frame of one engine, so the PhysicsSteps total
            // carries on correctly across relaunches.
            long stepsBefore = Game.Engine.Physics.Steps;
            try
            {
                Game.Engine.Frame(realSeconds);
            }
            catch (Exception e)
            {
                throw Failure($"{e.GetType().Name}: {e.Message}", e);
            }
            long steps = Game.Engine.Physics.Steps - stepsBefore;
            PhysicsSteps += steps;
            if (steps > PhysicsWorld.MaxStepsPerFrame) throw Failure($"one frame ran {steps} physics steps");
            // Even a stall of several seconds may advance game time by 0.1 s at most; the 1e-6
            // allows for float rounding.
            if (Game.Engine.Time.DeltaTime > 0.1f + 1e-6f) throw Failure($"one frame stepped {Game.Engine.Time.DeltaTime} s of game time");

            if (Game.Engine.HasQuit)
            {
                Relaunches++;
                Note("(quit; relaunched)");
                Game = new PlayedGame(prefs);
                // Both belong to the game that quit; carried over, they would count its waiting
                // time against the new one. The continue also skips Check, so the new game is
                // first checked after it has run a frame.
                loadingFor = 0;
                buttonlessSince = null;
                continue;
            }
            if (Game.InLevel)
            {
                LevelFrames++;
                // Counts only the change from outside a level to inside, so a level reloaded
                // without a frame elsewhere in between is not counted again.
                if (!wasInLevel) LevelsEntered++;
            }
            wasInLevel = Game.InLevel;
            Check();
        }
    }

    private void Check()
    {
        // Menu is looked up once per scene load, so it must be refreshed before the loading panel
        // is read from it.
        Game.Refresh();
        loadingFor = Game.InMenu && Game.Menu?.Loading is { ActiveInHierarchy: true } ? loadingFor + 1 : 0;
        // The first check that reports a problem wins, and the ones after it are not run.
        var problem = GameInvariants.Physics(Game) ?? GameInvariants.Progress(Game) ?? GameInvariants.Screen(Game, loadingFor);
        if (problem == null && frame % 30 == 0)
        {
            double now = Game.Engine.Time.UnscaledTime;
            if (GameInvariants.HasWayOut(Game)) buttonlessSince = null;
            else buttonlessSince ??= now;
            // With buttonlessSince null the comparison is false, so a screen with a way out never
            // fails here. Otherwise the first sample's time stays in place through ??= and the
            // wait grows from it.
            if (now - buttonlessSince > GameInvariants.MaxSecondsWithoutButton)
                problem = $"no button has taken a click for {now - buttonlessSince:0} s; on top: {GameInvariants.TopOfScreen(Game)}";
        }
        if (problem == null && Game.Engine.Log.Texts(LogLevel.Error).Count > 0)
            problem = "error logged: " + Game.Engine.Log.Texts(LogLevel.Error)[0];
        if (problem != null) throw Failure(problem);
    }

    /// <summary>Puts this frame's input in place; returns the real seconds the frame takes.</summary>
    private double Act()
    {
        var input = Game.Engine.Input;
        // The bounds below are cumulative, so a case's weight is its bound less the one before:
        // live buttons get 520 - 300 = 220 in 1000, Escape only rolls 640 and 641, and Ram the
        // last 50. Moving one bound changes two weights.
        int roll = random.Next(1000);
        switch (roll)
        {
            case < 300:
                break;
            case < 520:
                ClickLiveButton();
                break;
            case < 600:
            {
                var p = RandomPoint();
                input.TapPointer(p);
                // Collecting first lets HitTest name the button that is on the screen now; the
                // result is only used for the journal.
                Game.Engine.CollectUi();
                Note($"click at {p.X:0},{p.Y:0} ({Game.Engine.Ui.HitTest(p)?.GameObject.Name ?? "no button"})");
                break;
            }
            case < 640:
            {
                var p = RandomPoint();
                // Flips the held state, so a press lasts over the following frames until something
                // releases it, and a second roll at another point ends it as a drag.
                bool down = !input.PointerHeld;
                input.SetPointer(p, down);
                Note($"pointer {(down ? "down" : "up")} at {p.X:0},{p.Y:0}");
                break;
            }
            case < 642:
                // The back key quits from the menu at once: rare, or the game would hardly leave the menu.
                input.TapKey(Key.Escape);
                Note("tap Escape");
                break;
            case < 720:
            {
                var key = Keys[random.Next(Keys.Length)];
                input.TapKey(key);
                Note($"tap {key}");
                break;
            }
            case < 780:
            {
                var key = Keys[random.Next(Keys.Length)];
                bool down = !input.GetKey(key);
                input.SetKey(key, down);
                Note($"{(down ? "hold" : "release")} {key}");
                break;
            }
            case < 840:
            {
                var axis = (PadAxis)random.Next((int)PadAxis.Count);
                // One value in ten is NaN. The rest run from -1.2 to 1.2, past a normal axis range
                // of -1 to 1: a draw of 0.75 gives 0.6, a draw of 0.95 gives 1.08.
                float value = random.Next(10) == 0 ? float.NaN : (float)(random.NextDouble() * 2.4 - 1.2);
                input.SetAxis(axis, value);
                Note($"pad {axis} {value.ToString(CultureInfo.InvariantCulture)}");
                break;
            }
            case < 880:
            {
                var button = (PadButton)random.Next((int)PadButton.Count);
                bool down = !input.GetPad(button);
                input.SetPad(button, down);
                Note($"pad {button} {(down ? "down" : "up")}");
                break;
            }
            case < 890:
                input.SetPadConnected(!input.PadConnected);
                Note(input.PadConnected ? "pad plugged in" : "pad unplugged");
                break;
            case < 910:
            {
                var network = Networks[random.Next(Networks.Length)];
                Game.Host.App.Reachability = network;
                Note($"network {network}");
                break;
            }
            case < 925:
                // Chosen without looking at the present state, so focus can be lost or regained
                // twice in a row.
                if (random.Next(2) == 0)
                {
                    input.SetFocus(gained: false);
                    input.ReleaseAll();
                    Note("focus lost");
                }
                else
                {
                    input.SetFocus(gained: true);
                    Note("focus back");
                }
                break;
            case < 935:
                input.SetResized();
                Note("window resized");
                break;
            case < 945:
            {
                Stalls++;
                // From 0.1 up to 5 s; a draw of 0.5 gives 2.55 s. Returning it here makes this
                // frame that long instead of the host's usual length.
                double stall = 0.1 + random.NextDouble() * 4.9;
                Note($"stall {stall:0.00} s");
                return stall;
            }
            case < 950:
                if (Game.InLevel && Game.PoliceCar?.GetComponent<CarController>() is { } car)
                {
                    bool engage = car.Input is not Autopilot;
                    if (engage)
                    {
                        // Must be read before EngageAutopilot, which puts the autopilot in the
                        // place of the car's input.
                        playerInput = car.Input;
                        Game.EngageAutopilot();
                    }
                    else car.Input = playerInput;
                    Note(engage ? "autopilot on" : "autopilot off");
                }
                break;
            default:
                Ram();
                break;
        }
        return Game.Host.FrameSeconds;
    }

    private void ClickLiveButton()
    {
        var buttons = Game.LiveButtons();
        // With nothing to click, no further number is drawn and Clicks stays as it is. Clicks at
        // random points are not counted in it either.
        if (buttons.Count == 0) return;
        var button = buttons[random.Next(buttons.Count)];
        // The button comes from the UI items LiveButtons has just collected, so it has a
        // rectangle, and its centre is the point where the hit test reached it.
        var rect = Game.Engine.Ui.RectOf(button)!.Value;
        Game.Engine.Input.TapPointer(rect.Center);
        Clicks++;
        Note($"click \"{button.GameObject.Name}\"");
    }

    // Random keys seldom steer the car into a fleeing target: deliver the contact a ram would, so catches,
    // wrecks and completions happen as well.
    private void Ram()
    {
        var car = Game.PoliceCar;
        if (car == null || !Game.InLevel) return;
        var targets = Game.LiveTargets();
        if (targets.Count == 0) return;
        var target = targets[random.Next(targets.Count)];
        Game.Engine.Physics.ReportContact(car, target);
        Note($"ram \"{target.Name}\"");
        // The contact is reported between frames, so its effects are checked at once, before the
        // coming frame can change them.
        Check();
    }

    /// <summary>
    /// Each coordinate runs from 5% before the near edge to 5% past the far one, so some points
    /// fall off the screen; a draw of 0.5 is the middle.
    /// </summary>
    private Vector2 RandomPoint() =>
        new((float)(random.NextDouble() * 1.1 - 0.05) * UiSystem.ReferenceWidth, (float)(random.NextDouble() * 1.1 - 0.05) * UiSystem.ReferenceHeight);

    // Each line also says where the game was and its time scale, so a replay reads as a story.
    private void Note(string action) =>
        journal[journalCount++ % journal.Length] =
            $"frame {frame} ({Game.Engine.Scenes.Active.Name}, time x{Game.Engine.Time.TimeScale.ToString(CultureInfo.InvariantCulture)}): {action}";

    private MonkeyFailure Failure(string problem, Exception? inner = null)
    {
        var last = new List<string>();
        // Walks from oldest to newest: after 60 notes i runs from 12 to 59, after 5 notes from 0
        // to 4, so unused slots are not printed.
        for (long i = Math.Max(0, journalCount - journal.Length); i < journalCount; i++) last.Add(journal[i % journal.Length]);
        string scene = Game.Engine.Scenes.Active.Name;
        return new MonkeyFailure(
            $"seed {Seed}, frame {frame} ({scene}): {problem}\n" +
            $"replay: SIRENCITY_MONKEY_SEED={Seed} SIRENCITY_MONKEY_FRAMES={frame} dotnet test --filter MonkeyTests\n" +
            "last actions:\n  " + string.Join("\n  ", last), inner);
    }
}

/// <summary>
/// The inner exception is set when the engine threw during a frame, and null when a check found the
/// problem.
/// </summary>
internal sealed class MonkeyFailure(string message, Exception? inner) : Exception(message, inner);
