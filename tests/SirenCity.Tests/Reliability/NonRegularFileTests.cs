using System.Diagnostics;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Storage;
using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// A pipe (or anything that is not a regular file) under the name of a saved file: opening the data
/// folder never waits on it; it is moved aside with a message and the game starts from defaults.
/// </summary>
public sealed class NonRegularFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [UnixFact("the pipes are made with mkfifo")]
    public async Task Pipes_named_prefs_json_and_settings_json_are_moved_aside_and_opening_does_not_hang()
    {
        MakePipe(folder.File(FilePreferences.FileName));
        MakePipe(folder.File(SettingsFile.FileName));
        var log = new Log();

        var opening = Task.Run(() => PreferencesFactory.Open(folder.Path, log));
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))) == opening, "opening the folder waited on a pipe");
        using var session = await opening;

        Assert.Equal(StorageMode.Saved, session.Mode);
        Assert.Equal(0, session.Prefs.GetInt("Coins"));
        Assert.NotNull(session.StorageWarning);
        Assert.Equal(2, log.Texts(LogLevel.Warning).Count(w => w.Contains("not a regular file", StringComparison.Ordinal)));
        Assert.True(File.Exists(folder.File(FilePreferences.FileName + ".corrupt-1")));
        Assert.True(File.Exists(folder.File(SettingsFile.FileName + ".corrupt-1")));
        session.Prefs.SetInt("Coins", 10);
        session.Prefs.Flush();
        Assert.Equal(10, new FilePreferences(folder.Path, new Log(), readOnly: true).GetInt("Coins"));
    }
}
