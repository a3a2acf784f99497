using SirenCity.Tests.Desktop;
using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// The built game, playing in its window, stopped by SIGTERM, SIGINT or SIGHUP: it runs the same quit
/// step as closing the window (progress saved, "closed" in the log, the data folder let go) and exits 0, soon.
/// </summary>
[Trait(TestKinds.Category, TestKinds.RealWindow)]
public sealed class QuitSignalTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [XvfbFact]
    public void Term_int_and_hup_end_the_game_with_its_quit_step()
    {
        using var display = XvfbDisplay.Start();
        foreach (var signal in new[] { "TERM", "INT", "HUP" })
        {
            // A program started in the background of a script inherits SIGINT ignored, and one started
            // under nohup SIGHUP; the runtime keeps an inherited ignore (as the shell's rules and nohup
            // expect), so the game never sees that signal then.
            if ((signal == "INT" && IgnoredHere(2)) || (signal == "HUP" && IgnoredHere(1))) continue;
            string data = folder.Sub("data-" + signal);
            using var game = RunningGame.Start(display.Display, folder.Sub("cwd-" + signal), null, "--data-dir", data, "--offline");
            var (code, stderr) = game.Stop(signal);

            Assert.True(code == 0, $"SIG{signal}: exit {code}, not the quit step: {stderr}");
            Assert.Contains("[debug] Siren City closed.", File.ReadAllLines(Path.Combine(data, "siren-city.log")));
            Assert.True(File.Exists(Path.Combine(data, "prefs.json")), $"SIG{signal}: progress was saved");
            Assert.False(IsLocked(data), "the data folder was let go");
        }
    }

    // Bit n-1 of the SigIgn mask in /proc/self/status is set when signal n is ignored.
    private static bool IgnoredHere(int signal)
    {
        string? line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:"));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    private static bool IsLocked(string data)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(data, "instance.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException) { return true; }
    }
}
