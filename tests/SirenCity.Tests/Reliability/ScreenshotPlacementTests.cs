using SirenCity.Tests.Desktop;
using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// F12 in the built game, pressed as a player would: every press is a new picture in the data folder's
/// screenshots folder, and nothing is written anywhere else: not the working folder (the window library's
/// own capture key), not through a planted link, not a shared temp folder when there is no data folder.
/// </summary>
[Trait(TestKinds.Category, TestKinds.RealWindow)]
public sealed class ScreenshotPlacementTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static void PressF12(string display, int times)
    {
        RunningGame.XDoTool(display, "mousemove", "640", "360");
        for (int i = 0; i < times; i++)
        {
            RunningGame.XDoTool(display, "key", "F12");
            Thread.Sleep(200);
        }
        Thread.Sleep(1000);
    }

    private static string[] Shots(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : [];

    [XvfbXdotoolFact]
    public void Four_presses_in_a_second_are_four_files_in_the_data_folder_and_none_in_the_working_folder() =>
        FourPressesAreFourFiles((display, _) => PressF12(display, 4));

    [XvfbXdotoolFact]
    public void Four_presses_during_one_slow_frame_are_still_four_files() =>
        FourPressesAreFourFiles((display, game) =>
        {
            RunningGame.XDoTool(display, "mousemove", "640", "360");
            Thread.Sleep(300);
            // The game stopped mid-frame (as a loaded machine may stall it): all four presses wait for the
            // same poll, 100 ms apart so none of them reads as the keyboard's own repeat.
            Signal(game, "STOP");
            RunningGame.XDoTool(display, "key", "--delay", "50", "F12", "F12", "F12", "F12");
            Signal(game, "CONT");
            Thread.Sleep(1000);
        });

    private static void Signal(RunningGame game, string signal)
    {
        using var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, game.Id.ToString()]);
        kill.WaitForExit();
    }

    private void FourPressesAreFourFiles(Action<string, RunningGame> press)
    {
        using var display = XvfbDisplay.Start();
        string cwd = folder.Sub("cwd");
        string data = folder.Sub("data");
        using var game = RunningGame.Start(display.Display, cwd, null, "--data-dir", data, "--offline");
        press(display.Display, game);
        // A loaded machine may draw a frame slower than the presses come; each press is still a picture.
        string shotsFolder = Path.Combine(data, "screenshots");
        game.WaitFor(() => Shots(shotsFolder).Length >= 4, $"{Shots(shotsFolder).Length} pictures for 4 presses");
        var (code, stderr) = game.Stop();

        Assert.True(code == 0, stderr);
        var shots = Shots(shotsFolder);
        Assert.True(shots.Length == 4, $"{shots.Length} pictures for 4 presses; stderr:\n{stderr}\nthe game's log:\n"
            + string.Join("\n", File.ReadLines(Path.Combine(data, "siren-city.log")).TakeLast(40)));
        Assert.All(shots, shot => Assert.True(new FileInfo(shot).Length > 1000, "a real picture"));
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
    }

    [XvfbXdotoolFact]
    public void A_screenshots_folder_planted_as_a_link_is_not_written_through()
    {
        using var display = XvfbDisplay.Start();
        string cwd = folder.Sub("cwd");
        string data = folder.Sub("data");
        string elsewhere = folder.Sub("elsewhere");
        Directory.CreateSymbolicLink(Path.Combine(data, "screenshots"), elsewhere);
        using var game = RunningGame.Start(display.Display, cwd, null, "--data-dir", data, "--offline");
        PressF12(display.Display, 1);
        string log = Path.Combine(data, "siren-city.log");
        game.WaitFor(() => RunningGame.LinesOf(log).Any(l => l.Contains("is a link", StringComparison.Ordinal)), "the press is refused in the log");
        game.Stop();

        Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "siren-city.log")), l => l.Contains("is a link", StringComparison.Ordinal));
    }

    [XvfbXdotoolFact]
    public void Without_a_data_folder_F12_writes_nothing_at_all()
    {
        using var display = XvfbDisplay.Start();
        string cwd = folder.Sub("cwd");
        string temp = folder.Sub("tmp");
        using var game = RunningGame.Start(display.Display, cwd, new Dictionary<string, string?>
        {
            ["HOME"] = null, ["XDG_DATA_HOME"] = null, ["SIRENCITY_DATA_DIR"] = null, ["TMPDIR"] = temp,
        }, "--offline");
        PressF12(display.Display, 2);
        game.WaitFor(() => game.ErrorsSoFar.Contains("Screenshot not saved", StringComparison.Ordinal), "the presses are refused on stderr");
        var (code, stderr) = game.Stop();

        Assert.True(code == 0, stderr);
        Assert.Contains("Screenshot not saved", stderr);
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }
}
