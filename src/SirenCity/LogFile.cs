using SirenCity.Engine.Diagnostics;

namespace SirenCity;

/// <summary>Writes the game's log lines to stdout and to siren-city.log in the data dir.</summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "siren-city.log";

    private readonly StreamWriter? writer;

    private LogFile(StreamWriter? writer) => this.writer = writer;

    public static LogFile Attach(Log log, string dataDir)
    {
        StreamWriter? writer = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            writer = new StreamWriter(new FileStream(Path.Combine(dataDir, FileName), FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Siren City: cannot write the log file in {dataDir}: {e.Message}");
        }
        var file = new LogFile(writer);
        log.AddSink(file.Write);
        return file;
    }

    private void Write(LogLine line)
    {
        string text = line.Level switch
        {
            LogLevel.Warning => "[warn] " + line.Text,
            LogLevel.Error => "[error] " + line.Text,
            _ => line.Text,
        };
        Console.Out.WriteLine(text);
        try { writer?.WriteLine(text); }
        catch (IOException) { }
    }

    public void Dispose() => writer?.Dispose();
}
