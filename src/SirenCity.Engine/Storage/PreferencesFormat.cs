using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SirenCity.Engine.Storage;

/// <summary>
/// The layout of prefs.json: every key with its kind, so an integer never comes back as a string.
/// <code>
/// { "format": 1, "prefs": { "Coins": { "type": "int", "value": 300 }, "Weather": { "type": "string", "value": "Rain" } } }
/// </code>
/// Unknown top-level members are ignored; an entry of an unknown kind, the wrong value type or a bad shape
/// is skipped on its own.
/// </summary>
internal sealed class PreferencesFormat
{
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly Utf8JsonWriter writer;

    public PreferencesFormat() => writer = new Utf8JsonWriter(buffer, WriterOptions);

    /// <summary>Serialises the values into a buffer reused from save to save.</summary>
    public ReadOnlySpan<byte> Write(Dictionary<string, PrefValue> values)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteNumber("format", Version);
        writer.WriteStartObject("prefs");
        foreach (var (key, value) in values)
        {
            writer.WriteStartObject(key);
            if (value.IsString)
            {
                writer.WriteString("type", "string");
                writer.WriteString("value", value.Str);
            }
            else
            {
                writer.WriteString("type", "int");
                writer.WriteNumber("value", value.Int);
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>
    /// Reads a whole file into <paramref name="into"/>. False (and nothing added) when the bytes are not
    /// JSON or not this layout; otherwise every well-formed entry is added and the bad ones are listed.
    /// </summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, Dictionary<string, PrefValue> into, List<string> skipped)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(bytes); }
        catch (JsonException) { return false; }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("prefs", out var prefs) || prefs.ValueKind != JsonValueKind.Object) return false;
            foreach (var entry in prefs.EnumerateObject())
            {
                string? key = null;
                try
                {
                    key = entry.Name;
                    if (TryReadEntry(entry.Value, out var value)) into[key] = value;
                    else skipped.Add(key);
                }
                catch (InvalidOperationException)
                {
                    // Text that decodes to invalid UTF-16: that entry only.
                    skipped.Add(key ?? "(unreadable key)");
                }
            }
            return true;
        }
    }

    private static bool TryReadEntry(JsonElement entry, out PrefValue value)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object) return false;
        if (!entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String) return false;
        if (!entry.TryGetProperty("value", out var raw)) return false;
        if (type.ValueEquals("int"))
        {
            if (raw.ValueKind != JsonValueKind.Number || !raw.TryGetInt32(out int number)) return false;
            value = PrefValue.Of(number);
            return true;
        }
        if (type.ValueEquals("string"))
        {
            if (raw.ValueKind != JsonValueKind.String) return false;
            value = PrefValue.Of(raw.GetString()!);
            return true;
        }
        return false;
    }
}
