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
/// read, is damaged or is no replay gets a message saying so, and the game goes on.
/// </summary>
public sealed class ReplayLauncher : Component
{
    /// <summary>A replay file to open once the scene runs.</summary>
    public string? OpenOnStart;

    private RunArchive archive = null!;

    /// <summary>The message shown for a file that could not be opened, if any.</summary>
    public string? Problem { get; private set; }

    public override void Awake() => archive = Engine.Services.Get<RunArchive>();

    public override void Start()
    {
        if (OpenOnStart is { } path) OpenFile(path);
    }

    /// <summary>Watches the run that ended last, with the ghost of the level's best run beside it when that is another run.</summary>
    public void WatchLast()
    {
        if (archive.Last?.Run is not { } run) return;
        ReplayViewer.Open(Engine, run, GhostFor(run));
    }

    public ReplayViewer? OpenFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = DiskFileSystem.Instance.ReadAllBytes(path, AtomicFile.MaxBytes);
            if (bytes.Length > AtomicFile.MaxBytes) throw new IOException("it is larger than a replay can be");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"The replay {Path.GetFileName(path)} cannot be read ({e.Message}).");
        }
        var file = ReplayFile.TryRead(bytes, out string? problem);
        if (file == null) return Fail($"{Path.GetFileName(path)}: {problem}");
        return ReplayViewer.Open(Engine, file, GhostFor(file));
    }

    private ReplayFile? GhostFor(ReplayFile run)
    {
        if (!Engine.Services.Get<GameSettings>().Ghost) return null;
        var best = archive.BestRun(run.Level);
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
