using SirenCity.Engine.Diagnostics;

namespace SirenCity.Engine.Storage;

/// <summary>
/// Preferences kept in prefs.json in the data folder. Reads come from memory; a dirty store is written by
/// <see cref="Flush"/> (end of frame, quit) through <see cref="AtomicFile"/>, so the file on disk always
/// holds the values of the last save or the one before it. The store keeps whatever the game wrote.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    public const string FileName = "prefs.json";

    private readonly AtomicFile file;
    private readonly PreferencesFormat format = new();

    /// <param name="readOnly">Load only, never write (another copy of the game owns the folder, or it cannot be written).</param>
    public FilePreferences(string directory, Log log, IFileSystem? fileSystem = null, bool readOnly = false,
        Func<long>? clockMs = null)
    {
        file = new AtomicFile(fileSystem ?? DiskFileSystem.Instance, directory, FileName, "progress", log, readOnly, clockMs);
        LoadedFrom = file.Load(bytes =>
        {
            var loaded = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            var verdict = PreferencesFormat.Read(bytes, loaded);
            if (verdict.Usable)
            {
                foreach (var (key, value) in loaded) Values[key] = value;
            }
            return verdict;
        });
    }

    public LoadSource LoadedFrom { get; }

    public string FilePath => file.MainPath;

    public bool ReadOnly => file.ReadOnly;

    /// <summary>True when this run saves no progress over the file it loaded (a newer version's file).</summary>
    public bool SavesStopped => file.SavesStopped;

    /// <summary>A message for the player about saving trouble (disk full, damaged file reset), or null.</summary>
    public string? StorageWarning => file.Warning;

    public override void Flush() => Save(force: false);

    public override void FlushOnQuit() => Save(force: true);

    private void Save(bool force)
    {
        if (!IsDirty) return;
        if (file.ReadOnly || file.SavesStopped)
        {
            IsDirty = false;
            return;
        }
        // While backing off after a failure this returns before any work, so a frame costs nothing.
        if (!file.ShouldTry(force)) return;
        if (file.Save(format.Write(Values))) IsDirty = false;
    }
}
