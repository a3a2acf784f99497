using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Content.Cars;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Replay;

/// <summary>
/// In a level won before, a translucent ghost of the best run's police car drives beside the player:
/// it waits at the start until START, then follows the best run's recorded positions by the time since
/// START. Positions only: it has no body, so nothing touches it and it touches nothing. The ghost
/// setting hides it (also in the middle of a level). A replay's re-runs are built without one and get
/// theirs when the viewer shows them (<see cref="Drive"/>).
/// </summary>
public sealed class GhostDriver : Component
{
    public static readonly Rgba GhostColor = new(120, 200, 255, 120);

    public GamePlayScript Mission = null!;

    private GameSettings settings = null!;
    private RunTrack? track;
    private float startTime;
    private double startedAt = -1;

    /// <summary>The ghost car, once there is a best run to drive.</summary>
    public GameObject? Ghost { get; private set; }

    /// <summary>The best run it drives, if any.</summary>
    public ReplayFile? Run { get; private set; }

    public override void Awake() => settings = Engine.Services.Get<GameSettings>();

    public override void Start()
    {
        int level = GameConstants.ClampLevel(GameConstants.currentLevelNumber);
        Drive(Engine.Services.Get<RunArchive>().BestRun(level));
    }

    /// <summary>Drives the ghost of <paramref name="best"/> from now on, unless there is one already (or it is no won run).</summary>
    public void Drive(ReplayFile? best)
    {
        if (Ghost != null || best == null || best.Outcome != RunOutcome.Won || best.Track.Count == 0) return;
        Run = best;
        track = best.Track;
        startTime = best.StartTime;
        Ghost = GameObject.CreateChild("GhostCar");
        // The best run's car in pale paint, so the ghost's tint shows on every part of it.
        var car = CarLooks.Police[Math.Clamp(best.Car, 1, CarLooks.Police.Count) - 1];
        CarModelBuilder.Build(Ghost, car with { Name = "Ghost" + car.Name, Paint = new Rgba(235, 242, 255), Accent = new Rgba(200, 224, 255) }, lightBar: true);
        var look = new Material("Ghost", GhostColor) { Emission = 0.55f };
        MakeGhostly(Ghost, look);
        Place();
    }

    private static void MakeGhostly(GameObject o, Material look)
    {
        if (o.GetComponent<MeshRenderer>() is { } part)
        {
            part.Material = look;
            part.CastsShadow = false;
        }
        foreach (var child in o.Children) MakeGhostly(child, look);
    }

    public override void LateUpdate()
    {
        // START is noted with or without a ghost, so one given later drives in step.
        NoteStart();
        if (Ghost == null) return;
        if (Ghost.ActiveSelf != settings.Ghost) Ghost.SetActive(settings.Ghost);
        if (settings.Ghost) Place();
    }

    private void Place()
    {
        NoteStart();
        PlaceAt(startedAt < 0 ? 0f : (float)(Engine.Time.Time - startedAt));
    }

    /// <summary>Puts the ghost where the best run was <paramref name="secondsSinceStart"/> after its START
    /// (the replay viewer, showing a run from its recorded positions, where this level does not run).</summary>
    public void PlaceAt(float secondsSinceStart)
    {
        if (Ghost == null || track == null) return;
        if (Ghost.ActiveSelf != settings.Ghost) Ghost.SetActive(settings.Ghost);
        if (!track.PoseAt(0, startTime + secondsSinceStart, out var position, out float yaw)) return;
        Ghost.Transform.Position = position;
        Ghost.Transform.Rotation = RunTrack.RotationOf(yaw);
    }

    private void NoteStart()
    {
        if (startedAt >= 0) return;
        bool briefing = Mission.ObjectiveDialogue != null && Mission.ObjectiveDialogue.ActiveSelf;
        if (!briefing) startedAt = Engine.Time.Time;
    }
}
