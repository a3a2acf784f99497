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
    private readonly System.Text.StringBuilder stderr = new();
    private readonly TaskCompletionSource firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>How long start-up and the quit step may take on a loaded machine; a hang still fails.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private RunningGame(Process game)
    {
        this.game = game;
        game.ErrorDataReceived += (_, line) =>
        {
            if (line.Data != null) lock (stderr) stderr.Append(line.Data).Append('\n');
        };
        game.BeginErrorReadLine();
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
        {
            game.WaitForExit();
            Assert.Fail($"the game ended before the test was done with it: {ErrorsSoFar}");
        }
        Assert.True(firstFrame.Task.IsCompleted, $"the game presented no frame within {Patience.TotalSeconds:0} s");
    }

    /// <summary>Sends the signal (TERM, INT, HUP) and waits for the game to end; the exit code and what it said on stderr.</summary>
    public (int Code, string Err) Stop(string signal = "TERM")
    {
        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString()])) kill.WaitForExit();
        bool ended = game.WaitForExit(Patience);
        if (!ended) game.Kill(entireProcessTree: true);
        Assert.True(ended, $"SIG{signal}: the game did not end");
        game.WaitForExit(); // and its last lines on stderr are read
        return (game.ExitCode, ErrorsSoFar);
    }

    /// <summary>What the game has written to stderr so far.</summary>
    public string ErrorsSoFar
    {
        get { lock (stderr) return stderr.ToString(); }
    }

    /// <summary>
    /// Waits until what the game has done shows (a line in its log, a file), however slow the machine: a key
    /// sent to the window is read on the game's next poll, which a loaded machine may take a while to reach.
    /// </summary>
    public void WaitFor(Func<bool> done, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!done() && waited.Elapsed < Patience && !game.HasExited) Thread.Sleep(50);
        Assert.True(done(), $"{what} (waited {waited.Elapsed.TotalSeconds:0} s{(game.HasExited ? ", the game ended" : "")}); stderr:\n{ErrorsSoFar}");
    }

    /// <summary>The lines of a log file the game may be writing to as it is read.</summary>
    public static string[] LinesOf(string path)
    {
        if (!File.Exists(path)) return [];
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd().Split('\n');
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
