using SirenCity.Engine.Diagnostics;

namespace SirenCity.Engine.Storage;

/// <summary>
/// One saved file that a crash, a kill or a full disk cannot destroy. A save writes a temp file beside it
/// (name.tmp-pid), flushes it to the disk, keeps the previous file as name.bak and renames the temp file
/// over the main one. Opening reads the main file, else the .bak, else nothing; a file that cannot be used
/// is moved aside as name.corrupt-N (never overwritten, never deleted) and logged once. A file that is read
/// only in part (entries skipped or changed) is copied aside byte for byte as name.corrupt-N before anything
/// is written; a file from a newer version of the game is used but never written over. Save failures are
/// logged once per run of failures and retried at most every <see cref="RetryMilliseconds"/>, or at once
/// when forced (quit). Nothing here throws.
/// </summary>
public sealed class AtomicFile
{
    /// <summary>Files larger than this are not read (and not written): treated as damaged.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>What a reader made of a file's bytes.</summary>
    /// <param name="Usable">False: the bytes are not this kind of file at all.</param>
    /// <param name="Changes">What the reader skipped or could not keep as it was (null: read whole).</param>
    /// <param name="Newer">Written by a newer version of the game: used as far as understood, never overwritten.</param>
    public readonly record struct Verdict(bool Usable, IReadOnlyList<string>? Changes = null, bool Newer = false)
    {
        public static readonly Verdict Whole = new(true);
        public static readonly Verdict Unusable = new(false);
    }

    public const long RetryMilliseconds = 10_000;

    private readonly IFileSystem fs;
    private readonly Log log;
    private readonly Func<long> clockMs;
    private readonly string what;
    private readonly int maxBytes;
    private bool failing;
    private bool warnedThisFailure;
    private long nextAttemptAt;

    /// <param name="what">What the file holds, for messages ("progress", "settings").</param>
    /// <param name="readOnly">Load only: never write, move aside or clean up (another copy of the game owns the folder).</param>
    /// <param name="clockMs">A monotonic clock in milliseconds for the retry delay.</param>
    /// <param name="maxBytes">Larger files are treated as damaged (and larger saves refused).</param>
    public AtomicFile(IFileSystem fs, string directory, string fileName, string what, Log log, bool readOnly = false,
        Func<long>? clockMs = null, int maxBytes = MaxBytes)
    {
        this.fs = fs;
        this.maxBytes = maxBytes;
        this.log = log;
        this.what = what;
        this.clockMs = clockMs ?? (static () => Environment.TickCount64);
        ReadOnly = readOnly;
        DirectoryPath = directory;
        FileName = fileName;
        MainPath = Path.Combine(directory, fileName);
        BackupPath = MainPath + ".bak";
        TempPath = MainPath + ".tmp-" + Environment.ProcessId;
    }

    public string DirectoryPath { get; }
    public string FileName { get; }
    public string MainPath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }
    public bool ReadOnly { get; }

    /// <summary>
    /// True when nothing may be saved over the file loaded: a newer version of the game wrote it, or it was
    /// read in part and its original could not be copied aside.
    /// </summary>
    public bool SavesStopped { get; private set; }

    /// <summary>A message for the player about saving or loading trouble, or null; the latest one wins.</summary>
    public string? Warning { get; private set; }

    /// <summary>True from a failed save until a save works again.</summary>
    public bool IsFailing => failing;

    /// <summary>
    /// Removes stale temp files (when not read-only), then hands the main file's bytes to
    /// <paramref name="read"/>, else the .bak's. A file the reader finds unusable (or that throws) is moved
    /// aside; one it read only in part is copied aside first; a newer version's file stops saving.
    /// </summary>
    public LoadSource Load(Func<ReadOnlyMemory<byte>, Verdict> read)
    {
        if (!ReadOnly) RemoveStaleTemps();
        string? trouble = null;
        bool mainMissing = false;

        for (int attempt = 0; attempt < 2; attempt++)
        {
            bool backup = attempt == 1;
            string path = backup ? BackupPath : MainPath;
            var bytes = TryRead(path, out string? problem);
            if (bytes is null && problem is null)
            {
                if (!backup) mainMissing = true;
                continue;
            }
            if (bytes is not null)
            {
                var verdict = bytes.Length > maxBytes ? Verdict.Unusable : TryRead(read, bytes);
                if (verdict.Newer)
                {
                    // Whatever this version makes of it, the file stays exactly as the newer version left it.
                    SavesStopped = true;
                    string name = Path.GetFileName(path);
                    log.Warning($"{name} was saved by a newer version of Siren City; this version " +
                        (verdict.Usable ? "plays on from it" : "cannot read it and starts from defaults") +
                        $" and saves no {what} over it.");
                    Warning = $"Your {what} was saved by a newer version of Siren City. This version does not save " +
                        $"{what}, so the newer file is kept as it is.";
                    return verdict.Usable ? (backup ? LoadSource.Backup : LoadSource.Main) : LoadSource.Defaults;
                }
                if (verdict.Usable)
                {
                    if (verdict.Changes is { Count: > 0 } changes) KeepCopy(path, bytes, changes);
                    return Loaded(backup, trouble, mainMissing);
                }
                problem = bytes.Length > maxBytes ? $"larger than {maxBytes / 1024} KB"
                    : bytes.Length == 0 ? "empty, or not a regular file"
                    : "not a readable " + what + " file";
            }
            string damaged = Path.GetFileName(path) + " could not be used (" + problem + "); " + SetAside(path);
            trouble = trouble is null ? damaged : trouble + "; " + damaged;
        }

        if (trouble is not null)
        {
            // One line for the whole event, and a message the player sees once.
            log.Warning(trouble + $"; {what} starts from defaults.");
            Warning = $"Saved {what} was damaged and has been reset. The damaged file was kept beside it ({trouble}).";
        }
        return LoadSource.Defaults;
    }

    /// <summary>
    /// A file read in part: the original is kept byte for byte as name.corrupt-N before any save can
    /// replace it, each change is logged and the player is told once.
    /// </summary>
    private void KeepCopy(string path, byte[] bytes, IReadOnlyList<string> changes)
    {
        string name = Path.GetFileName(path);
        string kept = ReadOnly ? "left in place" : CopyAside(bytes) ?? "left in place (no copy could be made), and nothing is saved over it";
        if (!ReadOnly && kept.StartsWith("left", StringComparison.Ordinal)) SavesStopped = true;
        log.Warning($"{name}: {changes.Count} saved entr{(changes.Count == 1 ? "y" : "ies")} could not be read as saved and " +
            $"{(changes.Count == 1 ? "was" : "were")} left out; the original file was {kept}.");
        const int named = 50;
        for (int i = 0; i < changes.Count && i < named; i++) log.Warning($"{name}: left out {changes[i]}");
        if (changes.Count > named) log.Warning($"{name}: ... and {changes.Count - named} more (all in the original file).");
        Warning = $"Part of your saved {what} could not be read and was left out; the original file was {kept}.";
    }
    private LoadSource Loaded(bool fromBackup, string? trouble, bool mainMissing)
    {
        if (trouble is not null) log.Warning(trouble + $"; {what} restored from {Path.GetFileName(BackupPath)}.");
        else if (fromBackup && mainMissing)
            log.Debug($"{FileName} was missing (an interrupted save); {what} loaded from {Path.GetFileName(BackupPath)}.");
        return fromBackup ? LoadSource.Backup : LoadSource.Main;
    }

    /// <summary>Whether a save should be attempted now (false while backing off after a failure).</summary>
    public bool ShouldTry(bool force) => !ReadOnly && !SavesStopped && (force || !failing || clockMs() >= nextAttemptAt);

    /// <summary>Writes the bytes by atomic replace; false (logged once) when that failed and the old file stands.</summary>
    public bool Save(ReadOnlySpan<byte> bytes)
    {
        if (ReadOnly || SavesStopped) return true;
        if (bytes.Length > maxBytes)
        {
            Fail($"Could not save {what}: it grew larger than {maxBytes / 1024} KB.");
            return false;
        }
        try
        {
            WriteThenReplace(bytes);
        }
        catch (DirectoryNotFoundException)
        {
            // The folder went away while the game ran: make it again and try once more.
            try
            {
                fs.CreateDirectory(DirectoryPath);
                WriteThenReplace(bytes);
            }
            catch (Exception e)
            {
                Fail(e);
                return false;
            }
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
        if (failing)
        {
            failing = false;
            warnedThisFailure = false;
            log.Debug($"{FileName}: {what} saved again.");
        }
        return true;
    }

    private void WriteThenReplace(ReadOnlySpan<byte> bytes)
    {
        fs.WriteAndFlush(TempPath, bytes);
        fs.Replace(TempPath, MainPath, BackupPath);
    }

    private void Fail(Exception e)
    {
        string message = IsDiskFull(e)
            ? $"Not enough disk space to save {what}; the game will keep trying. ({e.Message})"
            : $"Could not save {what}; the game will keep trying. ({e.Message})";
        Fail(message);
    }

    private void Fail(string message)
    {
        TryDelete(TempPath);
        failing = true;
        nextAttemptAt = clockMs() + RetryMilliseconds;
        if (warnedThisFailure) return;
        warnedThisFailure = true;
        Warning = message;
        log.Warning(message);
    }

    /// <summary>ENOSPC on Linux and macOS, ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL on Windows.</summary>
    public static bool IsDiskFull(Exception e) =>
        e is IOException && (e.HResult == 28 || e.HResult == unchecked((int)0x80070070) || e.HResult == unchecked((int)0x80070027));

    private byte[]? TryRead(string path, out string? problem)
    {
        problem = null;
        try
        {
            if (!fs.FileExists(path)) return null;
            return fs.ReadAllBytes(path, maxBytes);
        }
        catch (FileNotFoundException) { return null; }
        catch (Exception e)
        {
            problem = "unreadable: " + e.Message;
            return null;
        }
    }

    private static Verdict TryRead(Func<ReadOnlyMemory<byte>, Verdict> read, byte[] bytes)
    {
        ReadOnlyMemory<byte> data = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) data = data[3..];
        try { return read(data); }
        catch (Exception) { return Verdict.Unusable; }
    }

    /// <summary>Writes the bytes read to a new name.corrupt-N (never over an existing file); where they went, or null.</summary>
    private string? CopyAside(byte[] bytes)
    {
        try
        {
            for (int n = 1; n < 100_000; n++)
            {
                string aside = MainPath + ".corrupt-" + n;
                if (fs.FileExists(aside)) continue;
                try { fs.WriteNew(aside, bytes); }
                catch (IOException) when (fs.FileExists(aside)) { continue; }
                return "kept as " + Path.GetFileName(aside);
            }
            log.Warning($"{FileName}: too many damaged files beside it to keep another copy.");
        }
        catch (Exception e)
        {
            log.Warning($"{FileName}: the original could not be copied aside ({e.Message}).");
        }
        return null;
    }

    /// <summary>Moves a damaged file to name.corrupt-N; says what became of it.</summary>
    private string SetAside(string path)
    {
        if (ReadOnly) return "left in place";
        try
        {
            for (int n = 1; n < 100_000; n++)
            {
                string aside = MainPath + ".corrupt-" + n;
                if (fs.FileExists(aside)) continue;
                fs.Move(path, aside);
                return "moved aside to " + Path.GetFileName(aside);
            }
            return "too many damaged files to keep another";
        }
        catch (Exception e)
        {
            return "could not be moved aside: " + e.Message;
        }
    }

    private void RemoveStaleTemps()
    {
        try
        {
            var stale = fs.ListFiles(DirectoryPath, FileName + ".tmp-*");
            for (int i = 0; i < stale.Count; i++)
            {
                TryDelete(stale[i]);
                log.Debug($"Removed an unfinished save: {Path.GetFileName(stale[i])}.");
            }
        }
        catch (Exception)
        {
            // A folder that cannot be listed is reported by the load or the first save.
        }
    }

    private void TryDelete(string path)
    {
        try { fs.Delete(path); }
        catch (Exception) { /* a leftover temp file is removed at the next start */ }
    }
}
