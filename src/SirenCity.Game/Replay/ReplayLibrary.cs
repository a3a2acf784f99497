using System.Globalization;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Storage;

namespace SirenCity.Game.Replay;

/// <summary>
/// The replays/ folder of the data folder: the best run of each level as level-NN.screplay; the best it
/// replaced moves to level-NN-1 (and that one to -2, the oldest dropped). When the folder holds more than
/// <see cref="DiskCapBytes"/>, older runs go first, then the bests of the levels played longest ago.
/// Writes run on a worker and go by temp file and rename, so a crash leaves the old replay or the new.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const int OlderKept = 2;
    public const long DiskCapBytes = 32L * 1024 * 1024;

    private readonly IFileSystem fs;
    private readonly Log log;
    private readonly object saveLock = new();
    private Task saving = Task.CompletedTask;

    private readonly bool readOnly;

    /// <param name="readOnly">Read the replays, never write (another copy of the game owns the folder).</param>
    public ReplayLibrary(string dataDirectory, Log log, bool readOnly = false, IFileSystem? fileSystem = null)
    {
        this.readOnly = readOnly;
        Folder = Path.Combine(dataDirectory, FolderName);
        this.log = log;
        fs = fileSystem ?? DiskFileSystem.Instance;
    }

    public string Folder { get; }

    public string BestPath(int level) => Path.Combine(Folder, $"level-{level.ToString("00", CultureInfo.InvariantCulture)}{ReplayFile.Extension}");

    public string OlderPath(int level, int n) => Path.Combine(Folder, $"level-{level.ToString("00", CultureInfo.InvariantCulture)}-{n.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}");

    /// <summary>Saves a new best of its level in the background.</summary>
    public void SaveBest(ReplayFile run)
    {
        if (readOnly) return;
        lock (saveLock) saving = saving.ContinueWith(_ => Save(run), TaskScheduler.Default);
    }

    public void WaitForSaves()
    {
        Task pending;
        lock (saveLock) pending = saving;
        pending.Wait();
    }

    /// <summary>The best run of a level on disk, or null (none, or unreadable: logged).</summary>
    public ReplayFile? LoadBest(int level)
    {
        string path = BestPath(level);
        try
        {
            if (!fs.FileExists(path)) return null;
            var bytes = fs.ReadAllBytes(path, AtomicFile.MaxBytes);
            var file = ReplayFile.TryRead(bytes, out string? problem);
            if (file == null) log.Warning($"{Path.GetFileName(path)}: {problem}");
            return file;
        }
        catch (Exception e)
        {
            log.Warning($"Could not read {Path.GetFileName(path)}: {e.Message}");
            return null;
        }
    }

    private void Save(ReplayFile run)
    {
        try
        {
            var bytes = run.ToBytes();
            fs.CreateDirectory(Folder);
            string best = BestPath(run.Level);
            string temp = best + ".tmp-" + Environment.ProcessId;
            fs.WriteAndFlush(temp, bytes);
            // Shift the older runs down one place; the oldest goes.
            fs.Delete(OlderPath(run.Level, OlderKept));
            for (int n = OlderKept - 1; n >= 1; n--)
                if (fs.FileExists(OlderPath(run.Level, n))) fs.Move(OlderPath(run.Level, n), OlderPath(run.Level, n + 1));
            fs.Replace(temp, best, OlderPath(run.Level, 1));
            KeepUnderCap();
        }
        catch (Exception e)
        {
            log.Warning($"Could not save the replay of level {run.Level}: {e.Message}");
        }
    }

    private void KeepUnderCap()
    {
        var files = fs.ListFiles(Folder, "level-*" + ReplayFile.Extension)
            .Select(p => (Path: p, Info: new FileInfo(p)))
            .ToList();
        long total = files.Sum(f => f.Info.Exists ? f.Info.Length : 0);
        // Older runs before bests, each group oldest first.
        foreach (var f in files.OrderBy(f => IsBest(f.Path) ? 1 : 0).ThenBy(f => f.Info.LastWriteTimeUtc))
        {
            if (total <= DiskCapBytes) break;
            total -= f.Info.Length;
            fs.Delete(f.Path);
            log.Debug($"Replay {Path.GetFileName(f.Path)} removed to keep the replays under {DiskCapBytes / (1024 * 1024)} MB.");
        }
    }

    private static bool IsBest(string path) => Path.GetFileNameWithoutExtension(path).Count(c => c == '-') == 1;
}
