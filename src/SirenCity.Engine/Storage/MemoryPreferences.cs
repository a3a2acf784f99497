/*
 * Keeps typed values in a dictionary and marks the store dirty when a set changes a key's kind or
 * value; FilePreferences inherits this, fills the dictionary on load and overrides the flushes to
 * write it to disk.
 */
namespace SirenCity.Engine.Storage;

/// <summary>Preferences held in memory only: used by tests and when the data dir cannot be written.</summary>
public class MemoryPreferences : IPreferences
{
    /// <summary>
    /// Filled directly by FilePreferences while loading, bypassing the setters, so a fresh load
    /// isn't dirty.
    /// </summary>
    protected readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && !v.IsString ? v.Int : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.IsString ? v.Str! : defaultValue;

    public void SetInt(string key, int value)
    {
        // Setting 300 over 300 triggers no save, but 300 over the string "300" replaces it.
        if (Values.TryGetValue(key, out var old) && !old.IsString && old.Int == value) return;
        Values[key] = PrefValue.Of(value);
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        // A stored null would escape through GetString, which returns Str unchecked.
        ArgumentNullException.ThrowIfNull(value);
        if (Values.TryGetValue(key, out var old) && old.IsString && old.Str == value) return;
        Values[key] = PrefValue.Of(value);
        IsDirty = true;
    }

    public bool IsDirty { get; protected set; }

    public virtual void Flush() => IsDirty = false;

    public virtual void FlushOnQuit() => Flush();

    /// <summary>A copy of every stored value (for saving and tests).</summary>
    public IReadOnlyDictionary<string, PrefValue> Snapshot() => new Dictionary<string, PrefValue>(Values, StringComparer.Ordinal);

    public bool HasKey(string key) => Values.ContainsKey(key);
}
