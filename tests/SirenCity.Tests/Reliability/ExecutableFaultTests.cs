/*
 * Starts the built game as a child process in an environment that lacks one thing, then judges it
 * from outside: by exit code, both output streams, elapsed time and the files it leaves behind.
 * Each test goes through RunGame, which lays the test's variables over the inherited ones and
 * waits for the exit. The tests then read what the game left in a temporary folder, which Dispose
 * clears after each test because xUnit builds a new instance per test. The data folder is only
 * named, not created, beforehand, so finding it afterwards proves that the game made it.
 */
using System.Diagnostics;
using SirenCity.Tests.Desktop;
using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// The built game on machines that lack something: an OpenGL older than 3.3, no sound device, no HOME.
/// It either plays (silently, or without saving, each told once) or stops at once with one readable
/// line and a non-zero exit, touching no data. (A missing display is covered with the executable's own tests.)
/// </summary>
public sealed class ExecutableFaultTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Looks beside the running test assembly, so the game has to be built into the tests' own
    /// output folder.
    /// </summary>
    internal static string GameDll => Path.Combine(AppContext.BaseDirectory, "SirenCity.dll");

    /// <summary>
    /// Runs the game to its end and returns exit code, output and duration. In env a null value
    /// unsets a variable and any other value sets it; variables not named there are inherited from
    /// the test process.
    /// </summary>
    internal static (int Code, string Out, string Err, TimeSpan Took) RunGame(string workingDir, IDictionary<string, string?> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDir,
        };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Set before the loop over env, so a test can still override or remove it.
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs. If they were read only after the wait, a
        // child that filled one pipe's buffer would block on its next write and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // The whole process tree goes, so that nothing the game started outlives the test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }
        // The tuple is evaluated from left to right: each Result waits for its stream to close,
        // and the elapsed time is read last. It therefore includes the start of the dotnet host
        // and the draining of the output.
        return (p.ExitCode, stdout.Result, stderr.Result, watch.Elapsed);
    }

    [XvfbFact, Trait(TestKinds.Category, TestKinds.RealWindow)]
    public void An_OpenGL_older_than_3_3_stops_the_game_with_one_line_quickly_and_touches_no_data()
    {
        using var display = XvfbDisplay.Start();
        string cwd = folder.Sub("cwd");
        string data = Path.Combine(folder.Path, "data");
        // Mesa reports the overridden versions, here OpenGL 2.1 with its matching GLSL 1.20,
        // whatever it really supports. WAYLAND_DISPLAY is unset so that a desktop session on the
        // test machine cannot be used instead of the virtual display.
        var (code, stdout, stderr, took) = RunGame(cwd, new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display, ["WAYLAND_DISPLAY"] = null,
            ["MESA_GL_VERSION_OVERRIDE"] = "2.1", ["MESA_GLSL_VERSION_OVERRIDE"] = "120",
        }, "--data-dir", data, "--frames", "5");

        // On Unix .NET reports a process ended by a signal as 128 plus the signal number, so a
        // segmentation fault gives 139. Only 1 to 127 counts as the game stopping by itself.
        Assert.True(code != 0 && code < 128, $"a plain non-zero exit, not a crash (exit {code}); stdout: {stdout}");
        // Single fails on no line as well as on two, so a stack trace after the message would be
        // caught.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("OpenGL 3.3", line);
        var limit = SirenCity.Tests.Executable.ExecutableTests.QuickFailureLimit();
        Assert.True(took < limit, $"fails within {limit.TotalSeconds:0.0} s, took {took.TotalSeconds:0.0} s");
        Assert.False(Directory.Exists(data), "no data folder is made when the game cannot start");
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
    }

    [LinuxFact("the display is an X11 one named in DISPLAY")]
    public void A_display_that_cannot_be_reached_stops_the_game_with_one_line_and_touches_no_data()
    {
        string cwd = folder.Sub("cwd");
        string data = Path.Combine(folder.Path, "data");
        // No X server answers on this display number; the window library alone would crash here.
        var (code, stdout, stderr, took) = RunGame(cwd, new Dictionary<string, string?>
        {
            ["DISPLAY"] = ":9731", ["WAYLAND_DISPLAY"] = null,
        }, "--data-dir", data, "--frames", "5");

        Assert.True(code != 0 && code < 128, $"a plain non-zero exit, not a crash (exit {code}); stdout: {stdout}");
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The message has to name the display that was tried, so the player can see which setting
        // is wrong.
        Assert.Contains(":9731", line);
        var limit = SirenCity.Tests.Executable.ExecutableTests.QuickFailureLimit();
        Assert.True(took < limit, $"fails within {limit.TotalSeconds:0.0} s, took {took.TotalSeconds:0.0} s");
        Assert.False(Directory.Exists(data), "no data folder is made when the game cannot start");
    }

    [XvfbFact, Trait(TestKinds.Category, TestKinds.RealWindow)]
    public void Without_a_sound_device_the_game_plays_silently_and_says_so_once()
    {
        using var display = XvfbDisplay.Start();
        string cwd = folder.Sub("cwd");
        string data = Path.Combine(folder.Path, "data");
        string emptyAlsaConfig = folder.File("asound.conf");
        File.WriteAllText(emptyAlsaConfig, "");
        var (code, stdout, stderr, _) = RunGame(cwd, new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display, ["WAYLAND_DISPLAY"] = null,
            // Every sound system the audio library tries finds nothing.
            ["ALSA_CONFIG_PATH"] = emptyAlsaConfig, ["PULSE_SERVER"] = "unix:/nonexistent/pulse", ["JACK_NO_START_SERVER"] = "1",
        }, "--data-dir", data, "--frames", "20", "--screenshot", Path.Combine(folder.Path, "shot.png"), "--offline");

        Assert.True(code == 0, $"the game plays without sound (exit {code}): {stderr}");
        var log = File.ReadAllLines(Path.Combine(data, "siren-city.log"));
        // Exactly one line may match: a second report of the missing device fails this just as a
        // missing one does.
        Assert.Single(log, l => l.Contains("No audio device", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("[error]", StringComparison.Ordinal));
        // Compares all of stderr, so any further line from the game or from a library breaks the
        // test.
        Assert.Equal(["[warn] No audio device: the game plays on without sound."], stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The window library's own words on it go to the log, filled in, not to the console.
        Assert.Equal("", stdout);
        // A percent sign left in the line would mean that a printf-style placeholder was logged
        // without its value.
        Assert.Contains(log, l => l.StartsWith("[debug] Window library: WARNING: AUDIO:", StringComparison.Ordinal) && !l.Contains('%', StringComparison.Ordinal));
    }

    [XvfbFact, Trait(TestKinds.Category, TestKinds.RealWindow)]
    public void Looking_for_a_sound_device_prints_nothing_of_the_sound_library_on_stderr()
    {
        using var display = XvfbDisplay.Start();
        string data = Path.Combine(folder.Path, "data");
        // The machine's own sound configuration: on one without a sound card the library has much to say.
        var (code, _, stderr, _) = RunGame(folder.Sub("cwd"), new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display, ["WAYLAND_DISPLAY"] = null, ["PULSE_SERVER"] = "unix:/nonexistent/pulse",
        }, "--data-dir", data, "--frames", "5", "--screenshot", Path.Combine(folder.Path, "shot.png"), "--offline");

        Assert.True(code == 0, $"exit {code}: {stderr}");
        // Passes on empty output too, so the test also holds on a machine where a sound device is
        // found and there is nothing to warn about.
        Assert.All(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.StartsWith("[warn] ", line));
    }

    [XvfbFact, Trait(TestKinds.Category, TestKinds.RealWindow)]
    public void Without_HOME_the_game_plays_unsaved_and_writes_nothing_in_the_working_folder()
    {
        using var display = XvfbDisplay.Start();
        string cwd = folder.Sub("cwd");
        // Kept outside the working folder, which must still be empty at the end.
        string shot = Path.Combine(folder.Path, "shot.png");
        // No --data-dir is passed, and the three variables are unset even if the test machine has
        // them, so the game is given no place to save.
        var (code, stdout, stderr, _) = RunGame(cwd, new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display, ["WAYLAND_DISPLAY"] = null,
            ["HOME"] = null, ["XDG_DATA_HOME"] = null, ["SIRENCITY_DATA_DIR"] = null,
        }, "--frames", "20", "--screenshot", shot, "--offline");

        Assert.True(code == 0, $"the game plays without HOME (exit {code}): {stderr}");
        Assert.True(File.Exists(shot), "it rendered its frames");
        Assert.DoesNotContain("Exception", stderr + stdout);
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
    }
}
