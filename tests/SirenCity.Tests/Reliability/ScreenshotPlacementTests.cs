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

    [XvfbXdotoolFact]
    public void Four_presses_in_a_second_are_four_files_in_the_data_folder_and_none_in_the_working_folder()
    {
        using var display = XvfbDisplay.Start();
        string cwd = folder.Sub("cwd");
        string data = folder.Sub("data");
        using var game = RunningGame.Start(display.Display, cwd, null, "--data-dir", data, "--offline");
        PressF12(display.Display, 4);
        var (code, stderr) = game.Stop();

        Assert.True(code == 0, stderr);
        var shots = Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png");
        Assert.Equal(4, shots.Length);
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
        var (code, stderr) = game.Stop();

        Assert.True(code == 0, stderr);
        Assert.Contains("Screenshot not saved", stderr);
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }
}
