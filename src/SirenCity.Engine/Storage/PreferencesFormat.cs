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
    /// Reads a whole file into <paramref name="into"/>. Unusable (and nothing added) when the bytes are not
    /// JSON or not this layout; otherwise every well-formed entry is added, and whatever a save would not
    /// write back as it was (a bad entry, a repeated key, a member this version does not know) is listed.
    /// A "format" above <see cref="Version"/> marks a newer version's file; a file without one is format 1.
    /// </summary>
    public static AtomicFile.Verdict Read(ReadOnlyMemory<byte> bytes, Dictionary<string, PrefValue> into)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(bytes); }
        catch (JsonException) { return AtomicFile.Verdict.Unusable; }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return AtomicFile.Verdict.Unusable;
            var changes = new List<string>();
            bool newer = false;
            if (root.TryGetProperty("format", out var format))
            {
                if (format.ValueKind == JsonValueKind.Number && format.TryGetInt32(out int version) && version >= 1) newer = version > Version;
                else changes.Add($"the format number {Shorten(format.GetRawText())}");
            }
            if (!root.TryGetProperty("prefs", out var prefs) || prefs.ValueKind != JsonValueKind.Object)
                return newer ? new AtomicFile.Verdict(false, null, Newer: true) : AtomicFile.Verdict.Unusable;
            foreach (var member in root.EnumerateObject())
            {
                if (!member.NameEquals("format") && !member.NameEquals("prefs")) changes.Add($"the member {Name(member)} (not known to this version)");
            }
            foreach (var entry in prefs.EnumerateObject())
            {
                string? key = null;
                try
                {
                    key = entry.Name;
                    string? problem = ReadEntry(entry.Value, out var value);
                    if (problem is not null && value is null)
                    {
                        changes.Add($"{Shorten(key)} ({problem})");
                        continue;
                    }
                    if (problem is not null) changes.Add($"{Shorten(key)}: {problem}");
                    if (!into.TryAdd(key, value!.Value))
                    {
                        changes.Add($"an earlier entry {Shorten(key)} (the name is saved twice; the last one is used)");
                        into[key] = value.Value;
                    }
                }
                catch (InvalidOperationException)
                {
                    // Text that decodes to invalid UTF-16: that entry only.
                    changes.Add(key is null ? "an entry with an unreadable name" : $"{Shorten(key)} (unreadable text)");
                }
            }
            return new AtomicFile.Verdict(true, changes.Count > 0 ? changes : null, newer);
        }
    }

    /// <summary>The entry's value, or null with the reason it was left out; a value with a note is read but not kept whole.</summary>
    private static string? ReadEntry(JsonElement entry, out PrefValue? value)
    {
        value = null;
        if (entry.ValueKind != JsonValueKind.Object) return "not an entry";
        if (!entry.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String) return "no type";
        if (!entry.TryGetProperty("value", out var raw)) return "no value";
        if (type.ValueEquals("int"))
        {
            if (raw.ValueKind != JsonValueKind.Number || !raw.TryGetInt32(out int number)) return $"{Shorten(raw.GetRawText())} is not a 32-bit whole number";
            value = PrefValue.Of(number);
        }
        else if (type.ValueEquals("string"))
        {
            if (raw.ValueKind != JsonValueKind.String) return $"{Shorten(raw.GetRawText())} is not a text";
            value = PrefValue.Of(raw.GetString()!);
        }
        else return $"unknown type {Shorten(type.GetRawText())}";
        foreach (var member in entry.EnumerateObject())
        {
            if (!member.NameEquals("type") && !member.NameEquals("value")) return $"its member {Name(member)} is not known to this version";
        }
        return null;
    }

    private static string Name(JsonProperty member)
    {
        try { return Shorten(member.Name); }
        catch (InvalidOperationException) { return "(unreadable name)"; }
    }

    /// <summary>A key or a raw value as it can stand in one log line: quoted, at most 40 characters, no control characters.</summary>
    private static string Shorten(string text)
    {
        var shown = new System.Text.StringBuilder(44).Append('"');
        for (int i = 0; i < text.Length && i < 40; i++) shown.Append(char.IsControl(text[i]) ? '?' : text[i]);
        if (text.Length > 40) shown.Append("...");
        return shown.Append('"').ToString();
    }
}
