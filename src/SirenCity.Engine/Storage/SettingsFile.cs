using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using SirenCity.Engine.Diagnostics;

namespace SirenCity.Engine.Storage;

/// <summary>
/// Desktop settings in settings.json beside the progress file: a flat JSON object a player may edit by hand
/// (comments and trailing commas are accepted). Every read names its compiled-in default and may add a
/// validator; a value that is missing, of the wrong type or rejected reads the default, key by key, and
/// the file keeps it (and every unknown key) untouched until that key is set. Saved with the same atomic
/// replace, .bak and moved-aside rules as progress. Reads parse the stored value each time: read settings
/// once and keep them, not every frame.
/// The file carries "format": <see cref="Version"/>; a file without one (written before settings had a
/// format) is read as it stands and gets the number at its next save. A file from a newer format is used
/// but never saved over. The file is at most <see cref="MaxFileBytes"/>, a text at most
/// <see cref="MaxTextLength"/> characters and a list at most <see cref="MaxListLength"/> texts; past that a
/// value reads its default, with a warning.
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>The layout this version writes. 1: the flat object with a "format" member.</summary>
    public const int Version = 1;

    public const string FormatKey = "format";
    public const int MaxFileBytes = 256 * 1024;
    public const int MaxTextLength = 1024;
    public const int MaxListLength = 64;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly AtomicFile? file;
    private readonly Log log;

    /// <param name="directory">The data folder; null keeps settings in memory only.</param>
    /// <param name="readOnly">Load only, never write.</param>
    public SettingsFile(string? directory, Log log, IFileSystem? fileSystem = null, bool readOnly = false,
        Func<long>? clockMs = null)
    {
        this.log = log;
        if (directory is null) return;
        file = new AtomicFile(fileSystem ?? DiskFileSystem.Instance, directory, FileName, "settings", log, readOnly, clockMs, MaxFileBytes);
        LoadedFrom = file.Load(TryLoad);
    }

    public LoadSource LoadedFrom { get; }

    /// <summary>True while a value was set that is not yet on disk.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>A message for the player about saving trouble, or null.</summary>
    public string? StorageWarning => file?.Warning;

    public bool Get(string key, bool defaultValue, Func<bool, bool>? isValid = null) =>
        Read(key, defaultValue, isValid, static (JsonElement e, out bool v) =>
        {
            v = e.ValueKind == JsonValueKind.True;
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
        });

    public int Get(string key, int defaultValue, Func<int, bool>? isValid = null) =>
        Read(key, defaultValue, isValid, static (JsonElement e, out int v) =>
        {
            v = 0;
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out v);
        });

    public float Get(string key, float defaultValue, Func<float, bool>? isValid = null) =>
        Read(key, defaultValue, isValid, static (JsonElement e, out float v) =>
        {
            v = 0;
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d)) return false;
            v = (float)d;
            return float.IsFinite(v);
        });

    public string Get(string key, string defaultValue, Func<string, bool>? isValid = null) =>
        Read(key, defaultValue, isValid, static (JsonElement e, out string v) =>
        {
            v = "";
            if (e.ValueKind != JsonValueKind.String) return false;
            v = e.GetString()!;
            return v.Length <= MaxTextLength;
        });

    public IReadOnlyList<string> Get(string key, IReadOnlyList<string> defaultValue, Func<IReadOnlyList<string>, bool>? isValid = null) =>
        Read(key, defaultValue, isValid, static (JsonElement e, out IReadOnlyList<string> v) =>
        {
            v = Array.Empty<string>();
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() > MaxListLength) return false;
            var list = new string[e.GetArrayLength()];
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String) return false;
                list[i] = item.GetString()!;
                if (list[i++].Length > MaxTextLength) return false;
            }
            v = list;
            return true;
        });

    public void Set(string key, bool value) => Store(key, w => w.WriteBooleanValue(value));

    public void Set(string key, int value) => Store(key, w => w.WriteNumberValue(value));

    /// <summary>Stores a finite number; NaN and infinities are refused (JSON cannot hold them).</summary>
    public void Set(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A setting must be a finite number.");
        Store(key, w => w.WriteNumberValue(value));
    }

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(value.Length, MaxTextLength, nameof(value));
        Store(key, w => w.WriteStringValue(value));
    }

    public void Set(string key, IReadOnlyList<string> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Store(key, w =>
        {
            w.WriteStartArray();
            for (int i = 0; i < value.Count; i++) w.WriteStringValue(value[i]);
            w.WriteEndArray();
        });
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Writes the file if a value changed.</summary>
    public void Flush() => Save(force: false);

    /// <summary>The last write at quit, tried even while saving is backing off after a failure.</summary>
    public void FlushOnQuit() => Save(force: true);

    private delegate bool Converter<T>(JsonElement element, out T value);

    private T Read<T>(string key, T defaultValue, Func<T, bool>? isValid, Converter<T> convert)
    {
        if (!values.TryGetValue(key, out var element)) return defaultValue;
        bool ok;
        T value = defaultValue;
        try { ok = convert(element, out value) && (isValid is null || isValid(value)); }
        catch (Exception) { ok = false; }
        if (ok) return value;
        if (reported.Add(key)) log.Warning($"{FileName}: \"{key}\" has an unusable value ({Shorten(element)}); using the default.");
        return defaultValue;
    }

    private void Store(string key, Action<Utf8JsonWriter> write)
    {
        if (key == FormatKey) throw new ArgumentException("The format number is not a setting.", nameof(key));
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions)) write(writer);
        using var document = JsonDocument.Parse(buffer.WrittenMemory);
        var element = document.RootElement.Clone();
        if (values.TryGetValue(key, out var old) && old.GetRawText() == element.GetRawText()) return;
        values[key] = element;
        reported.Remove(key);
        IsDirty = true;
    }

    private void Save(bool force)
    {
        if (!IsDirty) return;
        if (file is null || file.ReadOnly || file.SavesStopped)
        {
            IsDirty = false;
            return;
        }
        if (!file.ShouldTry(force)) return;
        if (file.Save(Serialize().WrittenSpan)) IsDirty = false;
    }

    private ArrayBufferWriter<byte> Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using var writer = new Utf8JsonWriter(buffer, WriterOptions);
        writer.WriteStartObject();
        writer.WriteNumber(FormatKey, Version);
        foreach (var (key, value) in values)
        {
            writer.WritePropertyName(key);
            value.WriteTo(writer);
        }
        writer.WriteEndObject();
        writer.Flush();
        return buffer;
    }

    /// <summary>The settings as the file would hold them now (kept with a recorded run).</summary>
    public byte[] ToJson() => Serialize().WrittenSpan.ToArray();

    /// <summary>Settings in memory only, read from <paramref name="json"/> (a recorded run's); unusable text gives the defaults.</summary>
    public static SettingsFile FromJson(ReadOnlyMemory<byte> json, Log log)
    {
        var settings = new SettingsFile(null, log);
        settings.TryLoad(json);
        return settings;
    }

    private AtomicFile.Verdict TryLoad(ReadOnlyMemory<byte> bytes)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(bytes, ReadOptions); }
        catch (JsonException) { return AtomicFile.Verdict.Unusable; }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) return AtomicFile.Verdict.Unusable;
            var loaded = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            var changes = new List<string>();
            int version = 0;
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                string name;
                try { name = entry.Name; }
                catch (InvalidOperationException)
                {
                    changes.Add("a setting with an unreadable name");
                    continue;
                }
                if (name == FormatKey)
                {
                    if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int v) && v >= 1) version = v;
                    else changes.Add($"the format number {Shorten(entry.Value)}");
                    continue;
                }
                if (!loaded.TryAdd(name, entry.Value.Clone()))
                {
                    changes.Add($"an earlier \"{name}\" (the setting is written twice; the last one is used)");
                    loaded[name] = entry.Value.Clone();
                }
            }
            // Format 0 (no number: the files written before settings had one) holds the same keys and values
            // as format 1; it is read as it stands and gets its number at the next save.
            foreach (var (key, value) in loaded) values[key] = value;
            return new AtomicFile.Verdict(true, changes.Count > 0 ? changes : null, Newer: version > Version);
        }
    }

    private static string Shorten(JsonElement element)
    {
        string raw = element.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }
}
