namespace SirenCity.Engine.Storage;

/// <summary>
/// The opened saved data of one run: progress, settings, how they are kept and the instance lock.
/// Dispose at exit, after the engine's last flush: it saves anything still pending and frees the folder.
/// </summary>
public sealed class StorageSession : IDisposable
{
    private readonly InstanceLock? instanceLock;

    internal StorageSession(IPreferences prefs, SettingsFile settings, StorageMode mode, string? dataDirectory,
        string? openWarning, InstanceLock? instanceLock)
    {
        Prefs = prefs;
        Settings = settings;
        Mode = mode;
        DataDirectory = dataDirectory;
        OpenWarning = openWarning;
        this.instanceLock = instanceLock;
    }

    public IPreferences Prefs { get; }
    public SettingsFile Settings { get; }
    public StorageMode Mode { get; }

    /// <summary>The data folder, or null when there is none.</summary>
    public string? DataDirectory { get; }

    /// <summary>The message found while opening (no folder, folder not writable, another copy running, damaged file reset), or null.</summary>
    public string? OpenWarning { get; }

    /// <summary>
    /// A message for the player about saved data, or null: the one from opening, else the latest save
    /// trouble (disk full). The UI shows it once.
    /// </summary>
    public string? StorageWarning =>
        OpenWarning ?? (Prefs as FilePreferences)?.StorageWarning ?? Settings.StorageWarning;

    public void Deconstruct(out IPreferences prefs, out string? warning)
    {
        prefs = Prefs;
        warning = StorageWarning;
    }

    public void Dispose()
    {
        Prefs.FlushOnQuit();
        Settings.FlushOnQuit();
        instanceLock?.Dispose();
    }
}
