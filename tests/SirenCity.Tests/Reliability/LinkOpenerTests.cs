using System.Diagnostics;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Packages.Reachability;
using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// The program that opens links is found by its full path in the absolute folders of PATH (or the
/// platform's own opener), never in the working folder: an "xdg-open" planted there, or reached through
/// an empty or relative PATH entry, is never run.
/// </summary>
public sealed class LinkOpenerTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>For tests of what is launched: an opener that needs nothing installed.</summary>
    public static ProcessStartInfo? AnyOpener(string url, string platform) => BrowserCommand.For(url, platform, "/opt/tools", _ => true);

    private string Script(string folderName, string marker)
    {
        string dir = folder.Sub(folderName);
        string script = Path.Combine(dir, "xdg-open");
        File.WriteAllText(script, $"#!/bin/sh\necho \"$1\" > '{folder.File(marker)}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return dir;
    }

    [LinuxTheory("the opener looked up on PATH is the Linux one, xdg-open")]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("bin")]
    [InlineData("./bin")]
    public void An_opener_planted_in_the_working_folder_or_a_relative_path_entry_is_never_chosen(string relativeEntry)
    {
        string real = Script("real-bin", "real-ran");
        string path = string.Join(Path.PathSeparator, relativeEntry, real);

        var info = BrowserCommand.For("https://sirencity.example/", LocalAppServices.Linux, path, File.Exists)!;
        Assert.Equal(Path.Combine(real, "xdg-open"), info.FileName);
        Assert.True(Path.IsPathFullyQualified(info.FileName));
    }

    [LinuxFact("the opener looked up on PATH is the Linux one, xdg-open, run as a shell script")]
    public void The_game_runs_the_opener_on_PATH_even_with_one_of_the_same_name_beside_it()
    {
        string real = Script("real-bin", "real-ran");
        string planted = Script("planted", "planted-ran");
        // A relative entry first: it points at the planted opener from the folder the test runs in.
        string path = string.Join(Path.PathSeparator, Path.GetRelativePath(Environment.CurrentDirectory, planted), real);

        var info = BrowserCommand.For("https://sirencity.example/page", LocalAppServices.Linux, path, File.Exists)!;
        using (var started = Process.Start(info)!) started.WaitForExit(10_000);

        Assert.Equal("https://sirencity.example/page", File.ReadAllText(folder.File("real-ran")).Trim());
        Assert.False(File.Exists(folder.File("planted-ran")));
    }

    [Fact]
    public void With_no_opener_on_PATH_a_link_opens_nothing_and_says_why()
    {
        var engine = new TestHost().Engine;
        var launched = new List<ProcessStartInfo>();
        var app = new LocalAppServices(engine, new SystemNetworkStatus(forceOffline: true), launched.Add,
            (url, platform) => platform == LocalAppServices.Windows ? null : BrowserCommand.For(url, platform, "", _ => false));
        Assert.False(app.OpenUrl("https://sirencity.example/"));
        Assert.Empty(launched);
        Assert.Contains("Could not open the browser", Assert.Single(engine.Log.Texts(LogLevel.Warning)));
    }
}
