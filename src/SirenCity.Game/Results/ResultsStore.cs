using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Storage;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Results;

/// <summary>
/// The best result of every level, kept in results.json in the data folder beside the progress file and
/// written the same way (atomic replace, the previous good file as results.json.bak, a damaged file moved
/// aside and the results starting empty). Saves run on a worker so the game never waits for the disk;
/// a failed save leaves the old file and is tried again with the next result.
/// The file has a format version; older versions are read through <see cref="Migrate"/>, and a file of a
/// newer version is read for what this game knows and never overwritten.
/// </summary>
public sealed class ResultsStore
{
    public const string FileName = "results.json";
    public const int FormatVersion = 1;

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly LevelResult?[] best = new LevelResult?[GameConstants.LevelCount];
    private readonly AtomicFile? file;
    private readonly object saveLock = new();
    private Task saving = Task.CompletedTask;

    /// <param name="directory">The data folder, or null to keep results in memory only.</param>
    public ResultsStore(string? directory, Log log, IFileSystem? fileSystem = null, bool readOnly = false)
    {
        if (directory == null) return;
        file = new AtomicFile(fileSystem ?? DiskFileSystem.Instance, directory, FileName, "results", log, readOnly);
        file.Load(TryLoad);
    }

    /// <summary>The best won run of a level (1..10), or null before it is won.</summary>
    public LevelResult? Best(int level) => level is >= 1 and <= GameConstants.LevelCount ? best[level - 1] : null;

    /// <summary>A message about saving trouble for the player, or null.</summary>
    public string? StorageWarning => file?.Warning;

    /// <summary>
    /// Takes a won run: it becomes the level's best when it is the first win or faster than the best.
    /// Returns true for a new best (saved in the background).
    /// </summary>
    public bool Offer(int level, LevelResult result)
    {
        if (level is < 1 or > GameConstants.LevelCount) return false;
        var old = best[level - 1];
        if (old != null && !(result.BestTime < old.BestTime)) return false;
        best[level - 1] = result;
        SaveInBackground();
        return true;
    }

    /// <summary>Waits for the saves started so far (quit, tests).</summary>
    public void WaitForSaves()
    {
        Task pending;
        lock (saveLock) pending = saving;
        pending.Wait();
    }

    private void SaveInBackground()
    {
        if (file == null || file.ReadOnly || file.SavesStopped) return;
        var bytes = Write(best);
        lock (saveLock) saving = saving.ContinueWith(_ => file.Save(bytes), TaskScheduler.Default);
    }

    public static byte[] Write(IReadOnlyList<LevelResult?> results)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, WriteOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("levels");
            for (int i = 0; i < results.Count; i++)
            {
                if (results[i] is not { } r) continue;
                w.WriteStartObject((i + 1).ToString(CultureInfo.InvariantCulture));
                w.WriteNumber("bestTime", MathF.Round(r.BestTime, 3));
                w.WriteNumber("timeLeft", r.TimeLeft);
                w.WriteNumber("catches", r.Catches);
                w.WriteNumber("coinsPaid", r.CoinsPaid);
                w.WriteString("date", r.Date.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
                w.WriteNumber("stars", r.Stars);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private AtomicFile.Verdict TryLoad(ReadOnlyMemory<byte> bytes)
    {
        using var document = JsonDocument.Parse(bytes, ReadOptions);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) return AtomicFile.Verdict.Unusable;
        int version = root.TryGetProperty("version", out var v) && v.TryGetInt32(out int n) ? n : 1;
        if (version < 1) return AtomicFile.Verdict.Unusable;
        var levels = Migrate(root, version);
        if (levels.ValueKind != JsonValueKind.Object) return AtomicFile.Verdict.Unusable;
        var changes = new List<string>();
        foreach (var entry in levels.EnumerateObject())
        {
            if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level is < 1 or > GameConstants.LevelCount)
                continue;
            if (ReadResult(level, entry.Value) is { } result) best[level - 1] = result;
            else changes.Add($"the unusable result of level {level}");
        }
        return new AtomicFile.Verdict(true, changes.Count > 0 ? changes : null, Newer: version > FormatVersion);
    }

    /// <summary>
    /// The levels object of a file of any version, in the current shape. Version 1 is the first format;
    /// a later format changes the shape here, once, for every older file.
    /// </summary>
    private static JsonElement Migrate(JsonElement root, int version) =>
        root.TryGetProperty("levels", out var levels) ? levels : default;

    private static LevelResult? ReadResult(int level, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!Number(e, "bestTime", out float time) || time <= 0 || !Number(e, "timeLeft", out float left) || left < 0) return null;
        int catches = e.TryGetProperty("catches", out var c) && c.TryGetInt32(out int ci) && ci >= 0 ? ci : 0;
        int coins = e.TryGetProperty("coinsPaid", out var p) && p.TryGetInt32(out int pi) ? pi : 0;
        var date = e.TryGetProperty("date", out var d) && d.ValueKind == JsonValueKind.String
                   && DateTime.TryParse(d.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed)
            ? parsed
            : DateTime.UnixEpoch;
        // Stars follow from the time left by today's thresholds, whatever the file says.
        return new LevelResult(time, left, catches, coins, date, StarRating.For(level, left));
    }

    private static bool Number(JsonElement e, string name, out float value)
    {
        value = 0;
        if (!e.TryGetProperty(name, out var n) || n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out value)) return false;
        return float.IsFinite(value);
    }
}
