/*
 * Runs the built game as a separate process and checks what a user sees from outside: exit code,
 * output, how long it takes and which files appear. RunGame starts the process with a changed
 * environment and collects the results, and the tests choose whether a display exists by setting
 * or removing the display variables. Each test has its own temporary folder, which Dispose deletes
 * with all the game wrote there.
 */
using System.Diagnostics;
using SirenCity.Tests.Desktop;
using Xunit;

namespace SirenCity.Tests.Executable;

public sealed class ExecutableTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("siren-exe-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The game's assembly is expected next to the test assembly, so it must be copied to the test
    /// output.
    /// </summary>
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "SirenCity.dll");

    private static (int Code, string Out, string Err, TimeSpan Took) RunGame(IDictionary<string, string?> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits this process's environment. A null value removes a variable from it,
        // which is how a test hides a display that the machine does have.
        foreach (var (k, v) in env) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. If they were read only after the exit, a full
        // pipe could block the game and the wait would run into its timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A game that hangs is killed with its child processes after 60 s, so it cannot hold up
        // the test run.
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
        return (p.ExitCode, stdout.Result, stderr.Result, sw.Elapsed);
    }

    /// <summary>
    /// The longest a start that stops at once may take here and now: 5 s, or on a machine so busy that even
    /// printing the version takes long, twenty times that (a start that waits on something still takes longer).
    /// </summary>
    internal static TimeSpan QuickFailureLimit()
    {
        var (code, _, _, took) = RunGame(new Dictionary<string, string?>(), "--version");
        Assert.Equal(0, code);
        // If the version takes 0.1 s, twenty times that is 2 s and the limit stays at 5 s; if it
        // takes 0.5 s, the limit grows to 10 s.
        return TimeSpan.FromTicks(Math.Max(TimeSpan.FromSeconds(5).Ticks, 20 * took.Ticks));
    }

    [XvfbFact, Trait(TestKinds.Category, TestKinds.RealWindow)]
    public void Screenshot_run_saves_a_non_blank_png_and_exits_zero()
    {
        using var display = XvfbDisplay.Start();
        string shot = Path.Combine(dir, "out", "menu.png");
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        // Without WAYLAND_DISPLAY the game can only use the virtual X display, even when the tests
        // run in a Wayland session.
        var (code, _, stderr, _) = RunGame(new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["WAYLAND_DISPLAY"] = null },
            "--screenshot", shot, "--frames", "30", "--data-dir", data, "--offline");

        Assert.True(code == 0, $"exit code 0 expected, got {code}: {stderr}");
        var png = PngPixels.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours(4) > 2, "the screenshot shows something besides the clear colour");
        Assert.True(File.Exists(Path.Combine(data, "siren-city.log")), "the log goes to the data dir");
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "siren-city.log")), l => l.StartsWith("[debug] Screenshot saved", StringComparison.Ordinal));
    }

    [LinuxFact("the display is the X11 or Wayland one named in the environment")]
    public void Without_a_display_it_exits_non_zero_with_one_line_quickly_and_writes_nothing()
    {
        string data = Path.Combine(dir, "untouched");
        var (code, _, stderr, took) = RunGame(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--data-dir", data, "--frames", "5");

        Assert.NotEqual(0, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0], StringComparison.OrdinalIgnoreCase);
        // Measured right after the run it judges, so both are likely to meet a similar load on the
        // machine.
        var limit = QuickFailureLimit();
        Assert.True(took < limit, $"fails within {limit.TotalSeconds:0.0} s, took {took.TotalSeconds:0.0} s");
        // The folder was named on the command line but not created by the test, so it would exist
        // only if the game had made it before finding no display.
        Assert.False(Directory.Exists(data), "no data dir is created when the game cannot start");
    }

    [Theory]
    [InlineData("--fullscreen", "--windowed")]
    [InlineData("--frames", "0")]
    [InlineData("--no-such-option")]
    public void Bad_options_are_refused_without_opening_a_window(params string[] args)
    {
        // With no display, options that were accepted would lead to a failed start instead. The
        // check for "cannot start" tells that failure from a refusal of the options, since both
        // exit non-zero.
        var (code, _, stderr, _) = RunGame(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, args);
        Assert.NotEqual(0, code);
        Assert.DoesNotContain("cannot start", stderr);
    }

    [Fact]
    public void Help_and_version_print_and_exit_zero()
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null };
        var help = RunGame(env, "--help");
        Assert.Equal(0, help.Code);
        foreach (var option in new[] { "--data-dir", "--fullscreen", "--windowed", "--offline", "--screenshot", "--frames" })
            Assert.Contains(option, help.Out);
        var version = RunGame(env, "--version");
        Assert.Equal(0, version.Code);
        // The pattern has no end anchor, so a suffix after the three numbers is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", version.Out.Trim());
    }
}
