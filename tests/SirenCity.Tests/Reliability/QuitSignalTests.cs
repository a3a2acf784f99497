using System.Diagnostics;
using SirenCity.Tests.Desktop;
using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// The built game, playing in its window, stopped by SIGTERM, SIGINT or SIGHUP: it runs the same quit
/// step as closing the window (progress saved, "closed" in the log) and exits 0, soon.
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
            string data = folder.Sub("data-" + signal);
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                WorkingDirectory = folder.Sub("cwd-" + signal),
            };
            foreach (var a in new[] { ExecutableFaultTests.GameDll, "--data-dir", data, "--offline" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display.Display;
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            using var game = Process.Start(psi)!;
            var stderr = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();

            string log = Path.Combine(data, "siren-city.log");
            var waited = Stopwatch.StartNew();
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("starting", StringComparison.Ordinal)))
            {
                if (game.HasExited) Assert.Fail($"the game ended before the signal: {stderr.Result}");
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the game never started: " + (File.Exists(log) ? File.ReadAllText(log) : "no log"));
                Thread.Sleep(100);
            }
            Thread.Sleep(1500);

            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()])) kill.WaitForExit();
            bool ended = game.WaitForExit(15_000);
            if (!ended) game.Kill(entireProcessTree: true);
            Assert.True(ended, $"SIG{signal}: the game did not end");
            Assert.True(game.ExitCode == 0, $"SIG{signal}: exit {game.ExitCode}, not the quit step: {stderr.Result}");
            Assert.Contains("[debug] Siren City closed.", File.ReadAllLines(log));
            Assert.True(File.Exists(Path.Combine(data, "prefs.json")), $"SIG{signal}: progress was saved");
            Assert.False(File.Exists(Path.Combine(data, "instance.lock")) && IsLocked(data), "the data folder was let go");
        }
    }

    private static bool IsLocked(string data)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(data, "instance.lock"), FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (IOException) { return true; }
    }
}
