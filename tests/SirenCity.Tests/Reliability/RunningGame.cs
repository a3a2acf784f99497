using System.Diagnostics;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// The built game playing in a window on a test display until told to stop: started, waited for until
/// its log says it is starting (and a moment more for the first frames), signalled, waited for.
/// </summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process game;
    private readonly Task<string> stderr;
    private readonly string? log;

    private RunningGame(Process game, string? log)
    {
        this.game = game;
        this.log = log;
        stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
    }

    public int Id => game.Id;

    /// <param name="logFolder">Where its siren-city.log will be (null: no log file to wait for; a fixed wait instead).</param>
    public static RunningGame Start(string display, string workingDir, string? logFolder, IDictionary<string, string?>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDir,
        };
        psi.ArgumentList.Add(ExecutableFaultTests.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        var running = new RunningGame(Process.Start(psi)!, logFolder == null ? null : Path.Combine(logFolder, "siren-city.log"));
        running.WaitUntilPlaying();
        return running;
    }

    private void WaitUntilPlaying()
    {
        var waited = Stopwatch.StartNew();
        while (log == null ? waited.Elapsed < TimeSpan.FromSeconds(6) : !(File.Exists(log) && File.ReadAllText(log).Contains("starting", StringComparison.Ordinal)))
        {
            if (game.HasExited) Assert.Fail($"the game ended before the test was done with it: {stderr.Result}");
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the game never started: " + (log != null && File.Exists(log) ? File.ReadAllText(log) : "no log"));
            Thread.Sleep(100);
        }
        Thread.Sleep(1500);
    }

    /// <summary>Sends the signal (TERM, INT, HUP) and waits up to 15 s; the exit code and what it said on stderr.</summary>
    public (int Code, string Err) Stop(string signal = "TERM")
    {
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()])) kill.WaitForExit();
        bool ended = game.WaitForExit(15_000);
        if (!ended) game.Kill(entireProcessTree: true);
        Assert.True(ended, $"SIG{signal}: the game did not end");
        return (game.ExitCode, stderr.Result);
    }

    public void Dispose()
    {
        if (!game.HasExited) game.Kill(entireProcessTree: true);
        game.Dispose();
    }

    /// <summary>Runs xdotool on the display (keys go to the window under the pointer).</summary>
    public static void XDoTool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(10_000);
    }
}
