using SirenCity.Engine.Diagnostics;

namespace SirenCity.Engine.Storage;

/// <summary>
/// The one way the game opens its saved data. With a writable folder it owns: file-backed progress and
/// settings. With a folder another copy of the game holds: that copy's data, read-only. With no folder, or
/// one that cannot be made or written: in memory (loaded from the folder if it can be read), with exactly
/// one warning. Never throws.
/// </summary>
public static class PreferencesFactory
{
    /// <summary>
    /// Runs the saved data's own readers and writers once over a small sample, on a worker and touching no
    /// file or state: the JSON library's first use (about 20 ms of opening the data, measured at launch)
    /// is then paid while the window opens, not while the game waits for its saved data. The host starts
    /// it first and hands the task to <see cref="OpenDefault"/>.
    /// </summary>
    public static Task PrepareReaders() => Task.Run(static () =>
    {
        var sample = new Dictionary<string, PrefValue>(StringComparer.Ordinal) { ["Coins"] = PrefValue.Of(1), ["Weather"] = PrefValue.Of("Rain") };
        PreferencesFormat.Read(new PreferencesFormat().Write(sample).ToArray(), new Dictionary<string, PrefValue>(StringComparer.Ordinal));
        var settings = SettingsFile.FromJson("{\"format\": 1, \"volume\": 0.5, \"on\": true, // note\n \"keys\": [\"W\"],}"u8.ToArray(), new Log(16));
        settings.Set("name", "é");
        _ = settings.Get("volume", 0f) + settings.Get("keys", Array.Empty<string>()).Count;
        _ = settings.ToJson();
    });

    /// <summary>Resolves the data folder (option, environment, platform) and opens it.</summary>
    /// <param name="readersReady">The task of <see cref="PrepareReaders"/>, waited for first (it is long done by then).</param>
    public static StorageSession OpenDefault(string? dataDirOption, Log log, Task? readersReady = null)
    {
        // Had the warm-up failed, the first real read would simply pay for itself.
        try { readersReady?.Wait(); }
        catch (AggregateException) { }
        var choice = DataDirectory.Resolve(dataDirOption);
        if (choice.Path is null) return InMemory(null, log, choice.Warning!, null);
        return Open(choice.Path, log);
    }

    /// <param name="dataDir">The data folder, created if missing; null keeps everything in memory.</param>
    public static StorageSession Open(string? dataDir, Log log, IFileSystem? fileSystem = null, Func<long>? clockMs = null)
    {
        var fs = fileSystem ?? DiskFileSystem.Instance;
        if (dataDir is null)
            return InMemory(null, log, "No data folder is set, so progress and settings will not be saved this session.", null);

        try { fs.CreateDirectory(dataDir); }
        catch (Exception e)
        {
            return InMemory(null, log, $"The data folder {dataDir} cannot be created ({e.Message}); progress will not be saved this session.", null);
        }

        var status = InstanceLock.TryAcquire(dataDir, out var held, out string? refusal);
        if (status == InstanceLockStatus.HeldByAnotherInstance)
        {
            string warning = refusal + " This window can play, but its progress will not be saved.";
            log.Warning(warning);
            return new StorageSession(
                new FilePreferences(dataDir, log, fs, readOnly: true, clockMs),
                new SettingsFile(dataDir, log, fs, readOnly: true, clockMs),
                StorageMode.ReadOnly, dataDir, warning, null);
        }

        string? cannotWrite = status == InstanceLockStatus.Unavailable ? refusal : ProbeWrite(fs, dataDir);
        if (cannotWrite is not null)
        {
            held?.Dispose();
            return InMemory(dataDir, log, $"{cannotWrite} Progress will not be saved this session.", fs);
        }

        var prefs = new FilePreferences(dataDir, log, fs, readOnly: false, clockMs);
        var settings = new SettingsFile(dataDir, log, fs, readOnly: false, clockMs);
        return new StorageSession(prefs, settings, StorageMode.Saved, dataDir, prefs.StorageWarning ?? settings.StorageWarning, held);
    }

    /// <summary>Writes and removes the temp file a save would use; a message when that fails.</summary>
    private static string? ProbeWrite(IFileSystem fs, string dataDir)
    {
        string probe = Path.Combine(dataDir, FilePreferences.FileName + ".tmp-" + Environment.ProcessId);
        try
        {
            fs.WriteAndFlush(probe, ReadOnlySpan<byte>.Empty);
            fs.Delete(probe);
            return null;
        }
        catch (Exception e)
        {
            try { fs.Delete(probe); } catch (Exception) { /* removed at the next start */ }
            return $"The data folder {dataDir} cannot be written ({e.Message}).";
        }
    }

    /// <summary>Runs on memory; with a readable folder its data is loaded first. Logs the one warning.</summary>
    private static StorageSession InMemory(string? readableDir, Log log, string warning, IFileSystem? fs)
    {
        log.Warning(warning);
        IPreferences prefs = readableDir is null
            ? new MemoryPreferences()
            : new FilePreferences(readableDir, log, fs, readOnly: true);
        var settings = new SettingsFile(readableDir, log, fs, readOnly: true);
        return new StorageSession(prefs, settings, StorageMode.MemoryOnly, readableDir, warning, null);
    }
}
