using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Progress;
using SirenCity.Game.Results;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Replay;

/// <summary>
/// Watches a recorded run over whatever screen opened it (the completion or failure dialogue, the menu):
/// the run is re-simulated headless in an engine of its own and drawn in place of the game's scenes.
/// Plays at ½×, 1×, 2× or 4×, pauses, steps a frame, seeks anywhere on the bar (forward by running on,
/// back from the nearest re-run parked before the point, built on workers from the moment the run ended
/// or the file was read, see <see cref="ReplayHeadStart"/>), and switches between the chase, orbit,
/// drone and TV views. A seek further than a few seconds of the run runs on a thread of its own
/// (<see cref="ReplaySeek"/>); meanwhile the point is shown at once from the recorded positions, playing
/// on (or paused) as chosen, the bar saying the exact re-run is on its way, and the seek follows the
/// picture so that the re-run takes over where it has got to, without a jump.
/// A run that this game cannot re-run exactly (another version, or a hash that does not match here) is
/// shown from its recorded positions every 0.1 s instead, and the viewer says so. Esc or CLOSE leaves.
/// </summary>
public sealed class ReplayViewer : Component
{
    public const int SortOrder = 5000;
    public static readonly float[] Speeds = [0.5f, 1f, 2f, 4f];
    public static readonly string[] SpeedNames = ["½×", "1×", "2×", "4×"];
    // A slow machine gives up on catching up rather than stall the window.
    private const int MostFramesPerUpdate = 240;
    // A seek needing more of the run than this is run off the window's thread (about 70 ms of re-run here).
    public const float AtOnceSeconds = 8f;

    private readonly ReplayCamera cameras = new();
    private Minimap? map;
    private ReplayCheckpoints? checkpoints;
    private ReplaySeek? seeking;
    private RunTimeline? timeline;
    // The re-run shown has had its cars placed from the recorded positions (a far seek on its way): it is
    // drawn only, never run on, since it no longer stands where a re-run would.
    private bool placedByHand;
    // Where the picture was sent by the last far seek; once it has played on from there the seek follows it.
    private float sentTo;
    private GhostDriver? placedGhost;
    // When the last far seek was asked for, and in which frame, until that frame has been drawn (then it goes to the log).
    private long pictureAskedAt;
    private long pictureAskedInFrame;
    private bool checkedReported;
    private bool failureReported;
    private ReplayFile file = null!;
    private ReplayFile? ghost;
    private ReplaySimulation sim = null!;
    private Func<bool>? previousBack;
    private double playedReal;
    private float trackTime;

    public ReplayViewerUi Ui = null!;

    public ReplayFile File => file;

    /// <summary>The re-simulated run being shown (its engine is what the window draws).</summary>
    public ReplaySimulation Simulation => sim;

    /// <summary>True when the run is shown from its recorded positions (it could not be re-run exactly).</summary>
    public bool FromTrack { get; private set; }

    /// <summary>What the viewer tells the player about how the run is shown.</summary>
    public string Notice { get; private set; } = "";

    /// <summary>Why the run is shown from its recorded positions, in a few words (empty while it is re-run).</summary>
    public string TrackReason { get; private set; } = "";

    /// <summary>How long the re-runs had been building when the viewer opened (zero: it started them itself).</summary>
    public TimeSpan HeadStart { get; private set; }

    /// <summary>A far seek is on its way: the point is shown from the recorded positions meanwhile.</summary>
    public bool Seeking => seeking != null;

    /// <summary>The picture comes from the recorded positions: a run that cannot be re-run, or a far seek on its way.</summary>
    public bool OnTrack => FromTrack || seeking != null;

    /// <summary>Game seconds since the level opened that the recorded positions are shown at, while <see cref="OnTrack"/>.</summary>
    public float TrackTime => trackTime;

    /// <summary>How far the seek under way has got, 0 to 1.</summary>
    public float SeekProgress => seeking?.Progress ?? 1f;


    public bool Paused { get; private set; }
    public int SpeedIndex { get; private set; } = 1;
    public ReplayCameraMode Camera { get; private set; } = ReplayCameraMode.Chase;
    public ReplayCamera Cameras => cameras;

    /// <summary>Game seconds since START in the run as shown.</summary>
    public float RunSeconds => OnTrack
        ? Math.Max(0f, trackTime - file.StartTime)
        : (float)Math.Max(0, sim.Engine.Time.Time - file.Run.Clock.Time - file.StartTime);

    /// <summary>Where on the bar the run is, 0 at START to 1 at its end.</summary>
    public float Progress => FromTrack
        ? Math.Clamp((trackTime - file.StartTime) / Math.Max(0.1f, file.Track.Duration - file.StartTime), 0f, 1f)
        : FractionOf(seeking != null ? timeline!.FrameAt(trackTime) : sim.Frame);

    public bool AtEnd => FromTrack ? trackTime >= file.Track.Duration : seeking != null ? trackTime >= TrackEnd : sim.AtEnd;

    // Where the recorded positions end while a far seek is on its way: the run's last frame, or the last sample.
    private float TrackEnd => Math.Min(timeline!.TimeAt(file.Run.FrameCount), file.Track.Duration);

    /// <summary>The run's countdown as shown from positions: its time limit (the time it took and what it had left) less the seconds since START.</summary>
    public float TrackTimeLeft => Math.Max(0f, file.RunTime + file.TimeLeft - RunSeconds);

    /// <summary>Targets the level still needed at this point of a run shown from positions: those it asks for less those gone from play since START.</summary>
    public int TrackTargetsLeft
    {
        get
        {
            var track = file.Track;
            int caught = 0;
            for (int i = 1; i < track.Names.Length; i++)
                if (track.InPlayAt(i, file.StartTime) && !track.InPlayAt(i, trackTime)) caught++;
            return Math.Max(0, GameConstants.NumberOfEnemies[GameConstants.LevelIndex(file.Level)] - caught);
        }
    }

    /// <summary>
    /// Opens the viewer over the running scene. <paramref name="ghost"/>: a best run to drive beside it.
    /// It is shown from START at once and checked (re-run to its end, its hash compared) while it plays.
    /// </summary>
    public static ReplayViewer Open(Engine.Hosting.GameEngine engine, ReplayFile file, ReplayFile? ghost = null)
    {
        var root = engine.Scenes.Active.Create("ReplayViewer");
        root.SetActive(false);
        var viewer = new ReplayViewer { file = file, ghost = ghost };
        viewer.Ui = ReplayViewerUi.Build(root, viewer);
        root.AddComponent(viewer);
        root.SetActive(true);
        return viewer;
    }

    public override void Awake()
    {
        Choose(Engine.Log);
        Show(sim);
        Engine.Ui.LowestSortOrder = SortOrder;
        previousBack = Engine.Ui.BackHandler;
        Engine.Ui.BackHandler = OnBack;
        Ui.Refresh(this);
    }

    // Shown at once from START; the parked re-runs are built on a worker from now on, the first of them
    // checks the run, and a run that does not end where it was recorded switches to its recorded positions.
    private void Choose(Log log)
    {
        if (!ReplaySimulation.CanRerun(file))
        {
            TrackReason = "OF VERSION " + ShortVersion(file.GameVersion);
            ShowTrack($"Recorded with version {ShortVersion(file.GameVersion)} of the game; this is {ShortVersion(RunRecorder.GameVersion)}. Showing the cars' recorded positions (every 0.1 s).", log);
            return;
        }
        Notice = "";
        // The re-runs are built without the ghost; the one shown gets it (Show).
        checkpoints = Engine.Services.Get<ReplayHeadStart>().Take(file, out var building);
        if (checkpoints != null)
        {
            HeadStart = building;
            log.Debug($"Replay of level {file.Level}: its seek points have been building for {building.TotalMilliseconds:0} ms.");
        }
        else
        {
            checkpoints = new ReplayCheckpoints(file, null);
            checkpoints.StartWorkers();
        }
        sim = ReplaySimulation.Start(file, log);
        sim.RunTo(file.StartFrame);
        playedReal = PlayedReal();
    }

    /// <summary>Finishes checking the run now (the viewer otherwise checks it a little each frame).</summary>
    public void CheckNow()
    {
        if (checkpoints == null || FromTrack) return;
        checkpoints.Check();
        FollowCheck();
    }

    /// <summary>The re-runs parked along the run for seeks (tools, tests); null when it is shown from positions.</summary>
    public ReplayCheckpoints? SeekPoints => checkpoints;

    /// <summary>Builds every parked re-run now (tests, tools).</summary>
    public void BuildCheckpoints()
    {
        checkpoints?.BuildAll();
    }

    private void FollowCheck()
    {
        if (checkpoints?.Failure is { } failure && !failureReported)
        {
            failureReported = true;
            Engine.Log.Warning($"Replay of level {file.Level}: its seek points stopped building ({failure}); a far seek re-runs from the opening.");
        }
        if (!checkedReported && checkpoints?.Verified == true)
        {
            checkedReported = true;
            Engine.Log.Debug($"Replay of level {file.Level} re-runs to its recorded end state ({file.EndHash:x16}).");
        }
        if (FromTrack || checkpoints?.Verified != false) return;
        float at = RunSeconds;
        Engine.Log.Warning($"Replay of level {file.Level}: the re-run ended elsewhere than the recording; shown from its recorded positions.");
        checkpoints?.Dispose();
        StopSeeking();
        TrackReason = "IT DOES NOT RE-RUN HERE";
        ShowTrack("This run does not re-run exactly on this machine. Showing the cars' recorded positions (every 0.1 s).", Engine.Log);
        trackTime = file.StartTime + at;
        Show(sim);
    }

    // A build's version with its commit cut to the usual seven characters, so the notice fits its line.
    internal static string ShortVersion(string version)
    {
        int plus = version.IndexOf('+');
        return plus >= 0 && version.Length > plus + 8 ? version[..(plus + 8)] : version;
    }

    private void ShowTrack(string notice, Log log)
    {
        FromTrack = true;
        Notice = notice;
        sim = ReplaySimulation.Start(file, log, ghost);
        map = sim.Engine.FindObjectOfType<Minimap>();
        placedGhost = sim.Engine.FindObjectOfType<GhostDriver>();
        trackTime = file.StartTime;
        PlaceTrackedCars();
    }

    // The window draws this re-run from now on, with the ghost beside it. It plays with the settings it was
    // recorded with, but its lights follow the watcher's REDUCE FLASHING (they are only drawn; the run is
    // the same either way, as it is with or without a ghost, which has no body).
    private void Show(ReplaySimulation shown)
    {
        Engine.ShownWorld = shown.Engine;
        if (ghost != null) shown.Engine.FindObjectOfType<GhostDriver>()?.Drive(ghost);
        bool reduce = Engine.Services.Get<GameSettings>().ReduceFlashing;
        var settings = shown.Engine.Services.Get<GameSettings>();
        if (settings.ReduceFlashing != reduce) settings.ReduceFlashing = reduce;
    }

    private double PlayedReal() => sim.Engine.Time.UnscaledTime - file.Run.Clock.UnscaledTime;

    // ---- controls ----------------------------------------------------------------------------

    public void TogglePause()
    {
        Paused = !Paused;
        if (!Paused && AtEnd) SeekTo(0f);
        playedReal = FromTrack ? 0 : PlayedReal();
    }

    public void SetSpeed(int index) => SpeedIndex = Math.Clamp(index, 0, Speeds.Length - 1);

    public void SetCamera(ReplayCameraMode mode) => Camera = mode;

    /// <summary>One recorded frame on (a tenth of a second when shown from positions), and pause.</summary>
    public void Step()
    {
        Paused = true;
        if (seeking != null)
        {
            trackTime = Math.Min(TrackEnd, timeline!.TimeAt(timeline.FrameAt(trackTime) + 1));
            seeking.Follow(trackTime);
            PlaceTrackedCars();
            return;
        }
        if (FromTrack) trackTime = Math.Min(file.Track.Duration, trackTime + 0.1f);
        else sim.Step();
    }

    /// <summary>Goes to a point of the run, 0 = START, 1 = its end.</summary>
    public void SeekTo(float fraction)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        if (FromTrack)
        {
            trackTime = file.StartTime + fraction * Math.Max(0f, file.Track.Duration - file.StartTime);
            return;
        }
        int frame = file.StartFrame + (int)MathF.Round(fraction * (file.Run.FrameCount - file.StartFrame));
        // The nearest re-run to run on from: the one shown (forward only, and only if it was not placed by
        // hand), or one parked or being built.
        int shown = !placedByHand && frame >= sim.Frame ? sim.Frame : -1;
        int pooled = checkpoints?.FrameBefore(frame, after: shown) ?? -1;
        bool atOnce = frame - Math.Max(0, Math.Max(shown, pooled)) <= AtOnceFrames();
        if (seeking != null)
        {
            // A far seek under way that has not passed this point just goes on to it, unless it is near here.
            if (!atOnce && seeking.Retarget(frame))
            {
                ShowFromTrackAt(frame);
                return;
            }
            StopSeeking();
        }
        if (atOnce)
        {
            if (pooled > shown || shown < 0)
            {
                sim = checkpoints?.TakeBefore(frame, after: shown) ?? ReplaySimulation.Start(file, Engine.Log);
                placedByHand = false;
                Show(sim);
            }
            sim.RunTo(frame);
            playedReal = PlayedReal();
            return;
        }
        // Far: on a thread of its own from the nearest parked or building re-run (else the opening); the
        // point is shown from the recorded positions meanwhile.
        seeking = new ReplaySeek(file, checkpoints?.TakeBefore(frame), frame);
        if (checkpoints != null) checkpoints.Holding = true;
        ShowFromTrackAt(frame);
        pictureAskedAt = Stopwatch.GetTimestamp();
        // A click is taken before its frame's clock moves on: the frame it is drawn in counts one more.
        pictureAskedInFrame = Engine.Time.FrameCount + 1;
    }

    // The recorded positions at a frame, in the re-run shown (which from now on is only drawn).
    private void ShowFromTrackAt(int frame)
    {
        timeline ??= new RunTimeline(file);
        trackTime = sentTo = timeline.TimeAt(frame);
        if (!placedByHand)
        {
            placedByHand = true;
            map = sim.Engine.FindObjectOfType<Minimap>();
            placedGhost = sim.Engine.FindObjectOfType<GhostDriver>();
        }
        PlaceTrackedCars();
    }

    private void StopSeeking()
    {
        seeking?.Cancel();
        seeking = null;
        if (checkpoints != null) checkpoints.Holding = false;
    }

    /// <summary>Waits for a seek under way and shows where it went (tests, tools).</summary>
    public void FinishSeek()
    {
        if (seeking == null) return;
        seeking.Wait();
        Arrive();
    }

    private void Arrive()
    {
        var arrived = seeking!;
        seeking = null;
        if (checkpoints != null) checkpoints.Holding = false;
        if (arrived.Result is not { } there)
        {
            Engine.Log.Warning($"Replay of level {file.Level}: a seek stopped short ({arrived.Failure}).");
            if (placedByHand) GiveUpRerunning();
            return;
        }
        sim = there;
        placedByHand = false;
        Show(sim);
        // The picture played on while the re-run came: it is run on to where the picture has got (a frame
        // or so; the seek followed it), so the hand-over shows the same point of the same run.
        if (trackTime > sentTo)
            for (int n = 0; n < MostFramesPerUpdate && !sim.AtEnd && sim.Seconds < trackTime - RunTimeline.Slack; n++) sim.Step();
        playedReal = PlayedReal();
        Engine.Log.Debug(string.Format(CultureInfo.InvariantCulture, "Replay of level {0}: the exact re-run of a seek to {1} arrived after {2:0} ms, from a re-run at {3}.",
            file.Level, RunTimeText.Of(RunSeconds), arrived.Took.TotalMilliseconds, RunTimeText.Of(SecondsAt(arrived.From))));
    }

    // A seek that failed has left only the re-run placed by hand: the run is shown from its positions from now on.
    private void GiveUpRerunning()
    {
        checkpoints?.Dispose();
        FromTrack = true;
        TrackReason = "ITS RE-RUN STOPPED";
        Notice = "A seek could not re-run this run here. Showing the cars' recorded positions (every 0.1 s).";
    }

    // Seconds since START at a recorded frame (by the run's frames per second; before START is 0).
    private float SecondsAt(int frame) => Math.Max(0, frame - file.StartFrame) * Math.Max(1f, file.RunTime) / Math.Max(1, file.Run.FrameCount - file.StartFrame);

    // Recorded frames in AtOnceSeconds of the run.
    private int AtOnceFrames() =>
        (int)(AtOnceSeconds * (file.Run.FrameCount - file.StartFrame) / Math.Max(1f, file.RunTime));

    private float FractionOf(int frame) =>
        Math.Clamp((frame - file.StartFrame) / (float)Math.Max(1, file.Run.FrameCount - file.StartFrame), 0f, 1f);

    public void Close()
    {
        if (GameObject.IsAlive) Engine.Destroy(GameObject);
        Release();
    }

    private bool OnBack()
    {
        Close();
        return true;
    }

    private void Release()
    {
        checkpoints?.Dispose();
        StopSeeking();
        if (Engine.ShownWorld == sim?.Engine) Engine.ShownWorld = null;
        Engine.Ui.LowestSortOrder = int.MinValue;
        if (Engine.Ui.BackHandler == OnBack) Engine.Ui.BackHandler = previousBack;
    }

    public override void OnDestroy() => Release();

    // ---- frame -------------------------------------------------------------------------------

    public override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Space)) TogglePause();
        if (input.GetKeyDown(Key.Right)) Step();
        for (int i = 0; i < 4; i++)
            if (input.GetKeyDown(Key.Digit1 + i)) SetCamera((ReplayCameraMode)i);

        float real = Engine.Time.UnscaledDeltaTime;
        if (pictureAskedAt != 0 && Engine.Time.FrameCount > pictureAskedInFrame)
        {
            // The frame that took the seek has been drawn with the point in it by now.
            Engine.Log.Debug(string.Format(CultureInfo.InvariantCulture, "Replay of level {0}: a seek to {1} was shown from the recorded positions {2:0} ms after it was asked for.",
                file.Level, RunTimeText.Of(RunSeconds), Stopwatch.GetElapsedTime(pictureAskedAt).TotalMilliseconds));
            pictureAskedAt = 0;
        }
        if (seeking != null)
        {
            // The point plays on from the recorded positions, and the seek follows it.
            if (!Paused && !AtEnd) trackTime = Math.Min(TrackEnd, trackTime + real * Speeds[SpeedIndex]);
            if (trackTime > sentTo) seeking.Follow(trackTime);
            PlaceTrackedCars();
            if (seeking.Done) Arrive();
        }
        else if (!Paused && !AtEnd)
        {
            float advance = real * Speeds[SpeedIndex];
            if (FromTrack) trackTime = Math.Min(file.Track.Duration, trackTime + advance);
            else
            {
                playedReal += advance;
                for (int n = 0; n < MostFramesPerUpdate && !sim.AtEnd && PlayedReal() < playedReal; n++) sim.Step();
            }
        }
        if (FromTrack) PlaceTrackedCars();
        else FollowCheck();
        PlaceCamera(real);
        Ui.Refresh(this);
    }

    private void PlaceCamera(float realSeconds)
    {
        var world = sim.Engine;
        var camera = world.Find("MainCamera")?.Transform;
        var car = CarObject();
        if (camera == null || car == null) return;
        var pose = car.Transform;
        if (!cameras.Place(camera, Camera, pose.Position, pose.Forward, realSeconds) && OnTrack)
            ReplayCamera.PlaceBehind(camera, pose.Position, pose.Forward);
    }

    private GameObject? CarObject()
    {
        var names = file.Track.Names;
        return names.Length > 0 ? sim.Engine.Find(names[0]) : null;
    }

    // Shown from positions: the police car and the fleeing cars go where they were; a car no longer in play is hidden.
    private void PlaceTrackedCars()
    {
        var track = file.Track;
        var level = sim.Engine.Find(GameCatalogue.LevelObject(file.Level));
        for (int i = 0; i < track.Names.Length; i++)
        {
            var o = i == 0 ? sim.Engine.Find(track.Names[0]) : level?.GetChild(0).FindChild(track.Names[i]);
            if (o == null) continue;
            bool shown = track.PoseAt(i, trackTime, out var position, out float yaw);
            if (o.ActiveSelf != shown) o.SetActive(shown);
            if (!shown) continue;
            o.Transform.Position = position;
            o.Transform.Rotation = RunTrack.RotationOf(yaw);
        }
        // The level's own map never runs here: its camera is hung over the police car as the map would.
        if (map != null && sim.Engine.Find(track.Names[0]) is { } car)
        {
            var p = car.Transform.Position;
            map.Transform.Position = new Vector3(p.X, p.Y + map.Height, p.Z);
        }
        placedGhost?.PlaceAt(trackTime - file.StartTime);
    }

    /// <summary>The run's title line: level, how it ended, its time.</summary>
    public string Title => string.Format(CultureInfo.InvariantCulture, "REPLAY   LEVEL {0}   {1} {2}", file.Level,
        file.Outcome == RunOutcome.Won ? "WON IN" : "TIME UP AFTER", RunTimeText.Of(file.RunTime));

    public string Clock => RunTimeText.Of(RunSeconds) + " / " + RunTimeText.Of(file.RunTime);
}
