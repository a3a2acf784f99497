using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Ui;
using SirenCity.Game.Content.Ui;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Replay;

/// <summary>
/// Opens the replay viewer: for the run that just ended (the WATCH REPLAY buttons of the completion and
/// failure screens), or for a file (--replay FILE, opened on the first frame). A file that cannot be
/// read, is damaged or is no replay gets a message saying so, and the game goes on. The re-runs a seek
/// starts from are set going before the viewer opens (<see cref="ReplayHeadStart"/>): as soon as a run
/// has ended, and for --replay as soon as the file is read, while the window is still being made.
/// </summary>
public sealed class ReplayLauncher : Component
{
    /// <summary>A replay file to open once the scene runs.</summary>
    public string? OpenOnStart;

    private RunArchive archive = null!;
    private ReplayHeadStart headStart = null!;
    private RunSummary? seenLast;
    private ReplayFile? readAhead;

    /// <summary>The message shown for a file that could not be opened, if any.</summary>
    public string? Problem { get; private set; }

    public override void Awake()
    {
        archive = Engine.Services.Get<RunArchive>();
        headStart = Engine.Services.Get<ReplayHeadStart>();
        seenLast = archive.Last;
    }

    /// <summary>
    /// A launcher that opens <paramref name="path"/> on the scene's first frame, the file read now and its
    /// re-runs started on <paramref name="headStart"/> (--replay: first thing, before the window opens).
    /// </summary>
    public static ReplayLauncher ReadAhead(string path, ReplayHeadStart headStart)
    {
        var launcher = new ReplayLauncher { OpenOnStart = path };
        if (Read(path, out _) is { } file)
        {
            launcher.readAhead = file;
            headStart.Begin(file);
        }
        return launcher;
    }

    public override void Start()
    {
        if (readAhead is { } file)
        {
            readAhead = null;
            ReplayViewer.Open(Engine, file, GhostFor(Engine, file));
        }
        else if (OpenOnStart is { } path) OpenFile(path);
    }

    // A run that has just ended may well be watched: its re-runs start building while its screen shows.
    public override void Update()
    {
        if (ReferenceEquals(archive.Last, seenLast)) return;
        seenLast = archive.Last;
        if (seenLast?.Run is { } run) headStart.Begin(run);
    }

    public override void OnDestroy()
    {
        if (seenLast?.Run is { } run) headStart.Drop(run);
    }

    /// <summary>Watches the run that ended last, with the ghost of the level's best run beside it when that is another run.</summary>
    public void WatchLast()
    {
        if (archive.Last?.Run is not { } run) return;
        ReplayViewer.Open(Engine, run, GhostFor(Engine, run));
    }

    public ReplayViewer? OpenFile(string path)
    {
        var file = Read(path, out string? problem);
        return file == null ? Fail(problem!) : ReplayViewer.Open(Engine, file, GhostFor(Engine, file));
    }

    private static ReplayFile? Read(string path, out string? problem)
    {
        byte[] bytes;
        try
        {
            bytes = DiskFileSystem.Instance.ReadAllBytes(path, AtomicFile.MaxBytes);
            if (bytes.Length > AtomicFile.MaxBytes) throw new IOException("it is larger than a replay can be");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"The replay {Path.GetFileName(path)} cannot be read ({e.Message}).";
            return null;
        }
        var file = ReplayFile.TryRead(bytes, out problem);
        if (file == null) problem = $"{Path.GetFileName(path)}: {problem}";
        return file;
    }

    private static ReplayFile? GhostFor(Engine.Hosting.GameEngine engine, ReplayFile run)
    {
        if (!engine.Services.Get<GameSettings>().Ghost) return null;
        var best = engine.Services.Get<RunArchive>().BestRun(run.Level);
        return best != null && best.EndHash != run.EndHash ? best : null;
    }

    private ReplayViewer? Fail(string message)
    {
        Problem = message;
        Engine.Log.Warning(message);
        var root = Engine.Scenes.Active.Create("ReplayMessage");
        root.AddComponent(new Canvas { SortOrder = ReplayViewer.SortOrder, OwnsInput = true });
        var modal = UiKit.Modal(root, "ReplayMessagePanel", active: true);
        UiKit.Panel(modal, "ReplayMessageCard", new UiRect(340, 220, 600, 280), Palette.Card, 22, outline: Palette.Danger);
        UiKit.Text(modal, "ReplayMessageTitle", new UiRect(340, 244, 600, 50), "CANNOT PLAY REPLAY", 36, TextAlign.Center, new Rgba(255, 120, 110), bold: true);
        UiKit.Text(modal, "ReplayMessageText", new UiRect(370, 304, 540, 100), Wrap(message), 22, TextAlign.Center, Palette.Text);
        UiKit.Button(modal, "ReplayMessageOk", new UiRect(540, 420, 200, 60), "OK", () => Engine.Destroy(root), Palette.Secondary, fontSize: 26);
        return null;
    }

    private static string Wrap(string text)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + word.Length > 44)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        lines.Add(line);
        return string.Join('\n', lines.Take(4));
    }
}
