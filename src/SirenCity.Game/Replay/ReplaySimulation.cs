using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Storage;
using SirenCity.Game.Progress;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Replay;

/// <summary>
/// A recorded run played again without a window: a fresh engine with the level scene, the progress,
/// settings and clock the run started with, and the package stand-ins (no ads, nothing sent, nothing
/// saved). Each step runs one recorded frame. Whether it reached the recorded end is told by the hash.
/// A re-run may be started and stepped on any thread (one at a time): the level state it shares with the
/// game is its own on the thread running it (<see cref="ReplayStatics"/>).
/// </summary>
public sealed class ReplaySimulation
{
    private readonly ReplayStatics statics;
    private readonly RunRecorder? recorder;

    private ReplaySimulation(ReplayFile file, TestHost host, ReplayStatics statics)
    {
        File = file;
        Host = host;
        this.statics = statics;
        recorder = host.Engine.FindObjectOfType<RunRecorder>();
    }

    public ReplayFile File { get; }
    public TestHost Host { get; }
    public GameEngine Engine => Host.Engine;

    /// <summary>Recorded frames run so far.</summary>
    public int Frame => Engine.Replay.Frame;

    public int FrameCount => File.Run.FrameCount;

    /// <summary>Game seconds since the level opened (the recorded positions' clock).</summary>
    public double Seconds => Engine.Time.Time - File.Run.Clock.Time;

    /// <summary>Every recorded frame has run.</summary>
    public bool AtEnd => Engine.Replay.PlaybackEnded;

    /// <summary>The re-run reached an end dialogue.</summary>
    public bool Ended => recorder?.Ended == true;

    public ulong? EndHash => Ended ? recorder!.EndHash : null;

    /// <summary>The re-run ended where the recording did: same frame, same hash.</summary>
    public bool Matches => Ended && AtEnd && recorder!.EndHash == File.EndHash;

    /// <summary>True when this game can re-run the file at all: same version of the game, same city.</summary>
    public static bool CanRerun(ReplayFile file) => file.GameVersion == RunRecorder.GameVersion && file.Seed == Content.City.CityModel.DefaultSeed;

    /// <param name="ghost">A best run of the level for the re-run's ghost to drive (watching a replay in the game).</param>
    public static ReplaySimulation Start(ReplayFile file, Log? log = null, ReplayFile? ghost = null)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.SelectCar, file.Car);
        prefs.SetInt(PrefKeys.Level, file.Level);
        prefs.SetString(PrefKeys.Weather, file.Weather);
        prefs.SetInt(PrefKeys.Coins, file.StartCoins);
        var host = new TestHost(prefs);
        host.Engine.RethrowComponentErrors = false;
        var settings = new GameSettings(SettingsFile.FromJson(file.Settings, log ?? host.Log)) { OfflineByOption = true, AnalyticsAllowed = false };
        var archive = RunArchive.InMemory(host.Log);
        if (ghost != null) archive.KeepBest(ghost);
        GameSetup.Configure(host.Engine, settings, archive);

        var statics = new ReplayStatics(file.Level, file.Car, Level.GameManager.i);
        statics.Enter();
        try
        {
            host.Engine.Replay.StartPlayback(file.Run);
            host.Engine.Scenes.LoadNow(GameCatalogue.LevelScene);
        }
        finally { statics.Exit(); }
        return new ReplaySimulation(file, host, statics);
    }

    /// <summary>Runs up to <paramref name="frames"/> recorded frames; false once there are none left.</summary>
    public bool Step(int frames = 1)
    {
        if (AtEnd) return false;
        statics.Enter();
        try
        {
            for (int i = 0; i < frames && !AtEnd; i++) Engine.Frame(0);
        }
        finally { statics.Exit(); }
        return !AtEnd;
    }

    /// <summary>Runs until frame <paramref name="frame"/> (no further back than where it is).</summary>
    public void RunTo(int frame) => Step(Math.Max(0, Math.Min(frame, FrameCount) - Frame));

    public void RunToEnd() => Step(FrameCount - Frame);
}
