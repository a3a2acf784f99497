using System.Text.Json;
using SirenCity.Engine.Diagnostics;

namespace SirenCity.Engine.Packages.Analytics;

/// <summary>
/// Analytics kept on this machine only: each event becomes one JSON line in analytics.jsonl in the data
/// dir ({"time": UTC, "name": ..., "params": {...}}). Nothing is sent anywhere. A file past
/// <see cref="MaxFileBytes"/> is moved to analytics.1.jsonl (replacing the older one), so it never grows
/// without bound. A write that fails is logged once and the game goes on.
/// </summary>
public sealed class FileAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string OldFileName = "analytics.1.jsonl";
    public const long MaxFileBytes = 4L * 1024 * 1024;

    private readonly string dir;
    private readonly Log? log;
    private readonly TimeProvider clock;
    private bool warned;

    public FileAnalytics(string dataDir, bool enabled = true, Log? log = null, TimeProvider? clock = null)
    {
        dir = dataDir;
        Enabled = enabled;
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>Size at which the file is moved aside (tests use a small one).</summary>
    internal long MaxBytes { get; init; } = MaxFileBytes;

    /// <summary>False: events are dropped and nothing is written.</summary>
    public bool Enabled { get; set; }

    public string FilePath => Path.Combine(dir, FileName);

    public AnalyticsResult CustomEvent(string eventName) => Write(eventName, null);

    public AnalyticsResult CustomEvent(string eventName, IReadOnlyDictionary<string, object> eventData) => Write(eventName, eventData);

    private AnalyticsResult Write(string name, IReadOnlyDictionary<string, object>? data)
    {
        if (!Enabled) return AnalyticsResult.Disabled;
        try
        {
            var line = Encode(name ?? "", data, clock.GetUtcNow());
            Directory.CreateDirectory(dir);
            Rotate();
            using var file = OpenForAppend();
            file.Write(line);
            return AnalyticsResult.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!warned)
            {
                warned = true;
                log?.Warning($"Analytics could not be written: {e.Message}");
            }
            return AnalyticsResult.Failed;
        }
    }

    /// <summary>
    /// The file, opened to add at its end, never through a link: a link under its name is refused, and an
    /// empty name (an empty file, or a pipe or device that would block or swallow the lines) is made anew.
    /// </summary>
    private FileStream OpenForAppend()
    {
        var info = new FileInfo(FilePath);
        if (info.LinkTarget != null) throw new IOException($"{FileName} is a link; analytics are only written into the data folder itself.");
        if (info.Exists && info.Length > 0) return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
        if (info.Exists) File.Delete(FilePath);
        return new FileStream(FilePath, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
    }

    private void Rotate()
    {
        var info = new FileInfo(FilePath);
        if (info.Exists && info.Length >= MaxBytes) File.Move(FilePath, Path.Combine(dir, OldFileName), overwrite: true);
    }

    internal static byte[] Encode(string name, IReadOnlyDictionary<string, object>? data, DateTimeOffset time)
    {
        using var buffer = new MemoryStream(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime);
            json.WriteString("name", name);
            if (data is { Count: > 0 })
            {
                json.WriteStartObject("params");
                foreach (var (key, value) in data) WriteValue(json, key, value);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter json, string key, object? value)
    {
        switch (value)
        {
            case null: json.WriteNull(key); break;
            case bool b: json.WriteBoolean(key, b); break;
            case int i: json.WriteNumber(key, i); break;
            case long l: json.WriteNumber(key, l); break;
            case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): json.WriteNumber(key, d); break;
            case string s: json.WriteString(key, s); break;
            default: json.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
