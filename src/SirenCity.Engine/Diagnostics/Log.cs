namespace SirenCity.Engine.Diagnostics;

/// <summary>How serious a log line is.</summary>
public enum LogLevel { Debug, Warning, Error }

/// <summary>One line of the engine's log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The debug and error log. Game code writes fixed lines here; they never reach the player.
/// Keeps the most recent lines in memory (tests read them) and forwards every line to the sinks.
/// </summary>
public sealed class Log
{
    private readonly LogLine[] ring;
    private int start;
    private int count;
    private readonly List<Action<LogLine>> sinks = new();

    public Log(int capacity = 20_000) => ring = new LogLine[capacity];

    /// <summary>Number of lines ever written (not only those still kept).</summary>
    public long Written { get; private set; }

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void AddSink(Action<LogLine> sink) => sinks.Add(sink);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        if (count < ring.Length) { ring[(start + count) % ring.Length] = line; count++; }
        else { ring[start] = line; start = (start + 1) % ring.Length; }
        Written++;
        for (int i = 0; i < sinks.Count; i++) sinks[i](line);
    }

    /// <summary>The kept lines, oldest first (allocates; for tests and diagnostics).</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            var list = new List<LogLine>(count);
            for (int i = 0; i < count; i++) list.Add(ring[(start + i) % ring.Length]);
            return list;
        }
    }

    /// <summary>The texts of the kept lines of one level, oldest first.</summary>
    public IReadOnlyList<string> Texts(LogLevel level = LogLevel.Debug) =>
        Lines.Where(l => l.Level == level).Select(l => l.Text).ToList();

    public void Clear() { start = 0; count = 0; }
}
