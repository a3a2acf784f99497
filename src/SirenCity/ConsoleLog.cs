using SirenCity.Engine.Diagnostics;

namespace SirenCity;

/// <summary>
/// The log on the console: warnings and errors on standard error from the moment the game starts (so
/// what goes wrong while the data folder opens is seen even when no log file can be written), the
/// game's debug lines on standard output only with --verbose.
/// </summary>
public static class ConsoleLog
{
    public static void Attach(Log log, bool verbose)
    {
        var gate = new Lock();
        log.AddSink(line =>
        {
            if (line.Level == LogLevel.Debug && !verbose) return;
            lock (gate)
            {
                try
                {
                    var console = line.Level == LogLevel.Debug ? Console.Out : Console.Error;
                    console.WriteLine(LogFile.Format(line));
                }
                catch (IOException)
                {
                    // The terminal went away (a closed window or SSH session): the log file still has the line.
                }
            }
        });
    }
}
