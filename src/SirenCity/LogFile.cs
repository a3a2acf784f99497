using SirenCity.Engine.Diagnostics;

namespace SirenCity;

/// <summary>
/// Writes the game's log to siren-city.log in the data folder, every line with its level. The previous
/// run's log is kept as siren-city.log.1, so a crash report survives the next start. The file is made
/// new each run (never opened through a link or over anything already there), and the lines logged
/// before it was attached (while the data folder opened) are written first.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "siren-city.log";
    public const string PreviousFileName = "siren-city.log.1";

    private readonly StreamWriter? writer;
    private readonly Lock gate = new();

    private LogFile(StreamWriter? writer) => this.writer = writer;

    public static LogFile Attach(Log log, string dataDir)
    {
        StreamWriter? writer = null;
        string path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            // A rename moves whatever has the name (a link included) and follows nothing; CreateNew then
            // refuses any name that exists, so the log is always a regular file of its own.
            if (File.Exists(path) || new FileInfo(path).LinkTarget != null) File.Move(path, Path.Combine(dataDir, PreviousFileName), overwrite: true);
            writer = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot write the log file {path}: {e.Message}");
        }
        var file = new LogFile(writer);
        if (writer != null)
        {
            foreach (var line in log.Lines) file.Write(line);
            log.AddSink(file.Write);
        }
        return file;
    }

    public static string Format(LogLine line) => line.Level switch
    {
        LogLevel.Warning => "[warn] " + line.Text,
        LogLevel.Error => "[error] " + line.Text,
        _ => "[debug] " + line.Text,
    };

    private void Write(LogLine line)
    {
        lock (gate)
        {
            try { writer?.WriteLine(Format(line)); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        lock (gate) writer?.Dispose();
    }
}
