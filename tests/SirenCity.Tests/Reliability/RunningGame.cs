using System.Diagnostics;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// The built game playing in a window on a test display until told to stop: started, waited for until
/// it says it has presented its first frame (its start-up trace line, so the window is up and the frame
/// loop running however slow the machine is), signalled, waited for.
/// </summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process game;
    private readonly Task<string> stderr;
    private readonly TaskCompletionSource firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>How long start-up and the quit step may take on a loaded machine; a hang still fails.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private RunningGame(Process game)
    {
        this.game = game;
        stderr = game.StandardError.ReadToEndAsync();
        game.OutputDataReceived += (_, line) =>
        {
            if (line.Data?.StartsWith("first-frame-ms:", StringComparison.Ordinal) == true) firstFrame.TrySetResult();
        };
        game.BeginOutputReadLine();
    }

    public int Id => game.Id;

    public static RunningGame Start(string display, string workingDir, IDictionary<string, string?>? env, params string[] args)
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
        psi.Environment[FirstFrameTrace.Variable] = "1";
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        var running = new RunningGame(Process.Start(psi)!);
        running.WaitUntilPlaying();
        return running;
    }

    private void WaitUntilPlaying()
    {
        var ended = game.WaitForExitAsync();
        if (Task.WaitAny([firstFrame.Task, ended], Patience) == 1)
            Assert.Fail($"the game ended before the test was done with it: {stderr.Result}");
        Assert.True(firstFrame.Task.IsCompleted, $"the game presented no frame within {Patience.TotalSeconds:0} s");
    }

    /// <summary>Sends the signal (TERM, INT, HUP) and waits for the game to end; the exit code and what it said on stderr.</summary>
    public (int Code, string Err) Stop(string signal = "TERM")
    {
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()])) kill.WaitForExit();
        bool ended = game.WaitForExit(Patience);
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
