using System.Reflection;
using SirenCity.Engine.Replay;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Content.City;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Replay;

/// <summary>
/// Records the level being played from its opening: the engine records every frame, this notes what
/// the run was played with, the frame of START, where the cars are every 0.1 s, and how the run ends
/// (the completion or failure dialogue showing), then hashes the state it ended in and hands the run to
/// the <see cref="RunArchive"/>. In a re-run of a recording it records nothing and only hashes the end.
/// It watches the level; it never changes what the level does.
/// </summary>
public sealed class RunRecorder : Component
{
    // Room for the longest level's time with a long briefing and pauses; more grows the track.
    private const float TrackSlackSeconds = 120f;

    public GamePlayScript Mission = null!;

    private readonly List<GameObject?> tracked = new(8);
    private bool replaying;
    private RunTrack? track;
    private double openedAt;
    private double nextSample;
    private double startedAt;
    private int level;
    private int car;
    private int startCoins;
    private string weather = "";
    private byte[] settings = [];

    /// <summary>The frame (counted from the opening) at which START was pressed, or -1 before.</summary>
    public int StartFrame { get; private set; } = -1;

    public bool Ended { get; private set; }

    /// <summary>The hash of the state at the end (see <see cref="EndState"/>), once ended.</summary>
    public ulong EndHash { get; private set; }

    /// <summary>The recording of this run, once it ended (null in a re-run).</summary>
    public ReplayFile? Recording { get; private set; }

    public static string GameVersion =>
        typeof(RunRecorder).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    public override void Awake()
    {
        replaying = Engine.Replay.Mode == ReplayMode.Playing;
        level = GameConstants.ClampLevel(GameConstants.currentLevelNumber);
        car = GameConstants.currentPlayerNumber;
        startCoins = Engine.Prefs.GetInt(PrefKeys.Coins, 0);
        weather = Engine.Prefs.GetString(PrefKeys.Weather, "");
        openedAt = Engine.Time.Time;
        if (replaying) return;
        settings = Engine.Services.Get<GameSettings>().ToJson();
        Engine.Replay.StartRecording();
    }

    public override void Start()
    {
        tracked.Clear();
        tracked.Add(Mission.currentPlayer);
        var names = new List<string> { Mission.currentPlayer?.Name ?? "" };
        var levelObject = Mission.levels.GetChild(GameConstants.LevelIndex(level));
        if (levelObject.ChildCount > 0)
        {
            var targets = levelObject.GetChild(0);
            for (int i = 0; i < targets.ChildCount; i++)
            {
                tracked.Add(targets.GetChild(i));
                names.Add(targets.GetChild(i).Name);
            }
        }
        float expected = GameConstants.timeLevelVise[GameConstants.LevelIndex(level)] + TrackSlackSeconds;
        track = new RunTrack(names, (int)(expected / RunTrack.Interval));
        nextSample = openedAt;
    }

    public override void LateUpdate()
    {
        if (Ended) return;
        double now = Engine.Time.Time;
        if (StartFrame < 0 && Mission.ObjectiveDialogue != null && !Mission.ObjectiveDialogue.ActiveSelf)
        {
            StartFrame = Engine.Replay.Frame;
            startedAt = now;
        }
        if (!replaying && track != null)
        {
            while (now + 1e-9 >= nextSample)
            {
                track.Sample(tracked);
                nextSample += RunTrack.Interval;
            }
        }
        bool won = Mission.LevelCompleteDialogue != null && Mission.LevelCompleteDialogue.ActiveSelf;
        bool lost = Mission.LevelFailDialogue != null && Mission.LevelFailDialogue.ActiveSelf;
        if (won || lost) End(won);
    }

    private void End(bool won)
    {
        Ended = true;
        EndHash = EndState();
        if (replaying || Engine.Replay.Mode != ReplayMode.Recording) return;
        var run = Engine.Replay.StopRecording();
        double now = Engine.Time.Time;
        double started = StartFrame >= 0 ? startedAt : now;
        Recording = new ReplayFile
        {
            GameVersion = GameVersion,
            Seed = CityModel.DefaultSeed,
            Level = level,
            Car = car,
            Weather = weather,
            StartCoins = startCoins,
            Settings = settings,
            Run = run,
            StartFrame = Math.Max(0, StartFrame),
            StartTime = (float)(started - openedAt),
            Outcome = won ? RunOutcome.Won : RunOutcome.Lost,
            RunTime = (float)(now - started),
            TimeLeft = Mission.currentLevelTime,
            Catches = Mission.enemyCounter,
            CoinsPaid = Engine.Prefs.GetInt(PrefKeys.Coins, 0) - startCoins,
            Date = Engine.WallClock.GetUtcNow().UtcDateTime,
            Track = track ?? new RunTrack([], 1),
            EndHash = EndHash,
        };
        Engine.Services.Get<RunArchive>().Add(Recording);
    }

    /// <summary>
    /// The hash of where the run ended: every moving body's pose and motion (police cars, fleeing cars,
    /// anything else the physics moves), the game clock, the frame, the coin balance, the time left and
    /// the deaths counted.
    /// </summary>
    public ulong EndState()
    {
        var hash = new StateHash();
        Engine.Physics.AddPoses(ref hash);
        hash.Add(Engine.Time.Time);
        hash.Add((long)Engine.Replay.Frame);
        hash.Add((long)Engine.Prefs.GetInt(PrefKeys.Coins, 0));
        hash.Add(Mission.currentLevelTime);
        hash.Add((long)Mission.enemyCounter);
        return hash.Value;
    }

    public override void OnDestroy()
    {
        if (!Ended && !replaying) Engine.Replay.CancelRecording();
    }
}
