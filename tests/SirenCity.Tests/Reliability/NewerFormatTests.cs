/*
 * Each test writes a file by hand into a temporary folder, opens it through the storage classes,
 * changes and flushes values, then looks at what is on disk. The cases differ in what the format
 * number says: too high, missing, or unusable. The shared log lets a test count the warnings given
 * on the way.
 */
using System.Text;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Storage;
using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// Saved files written by a newer version of the game: this version plays on from what it understands,
/// says so once, and never writes over them, however much is played. Settings written before they had a
/// format number read as they stand and get the number at the next save.
/// </summary>
public sealed class NewerFormatTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new();

    public void Dispose() => folder.Dispose();

    private string Main(string name) => folder.File(name);

    /// <summary>
    /// Holds readable values under "prefs" beside a "garage" section the test never asks for, so
    /// the load has to cope with more than it needs.
    /// </summary>
    private const string NewerPrefs = """
        {
          "format": 2,
          "garage": [{ "car": 5, "paint": "gold" }],
          "prefs": {
            "Coins": { "type": "int", "value": 4200 },
            "Weather": { "type": "string", "value": "Night" },
            "Buy5": { "type": "bool", "value": true }
          }
        }
        """;

    private const string NewerSettings = """{ "format": 3, "audio.musicVolume": 0.4, "display.hdr": true }""";

    [Fact]
    public void A_newer_progress_and_settings_file_are_played_from_and_never_written_over()
    {
        File.WriteAllText(Main(FilePreferences.FileName), NewerPrefs);
        File.WriteAllText(Main(SettingsFile.FileName), NewerSettings);
        byte[] prefsBefore = File.ReadAllBytes(Main(FilePreferences.FileName));
        byte[] settingsBefore = File.ReadAllBytes(Main(SettingsFile.FileName));

        // The session is disposed before the bytes are compared, so anything written on closing
        // would be caught too.
        using (var session = PreferencesFactory.Open(folder.Path, log))
        {
            Assert.Equal(4200, session.Prefs.GetInt("Coins"));
            Assert.Equal("Night", session.Prefs.GetString("Weather"));
            Assert.Equal(0.4f, session.Settings.Get("audio.musicVolume", 1f));
            Assert.Contains("newer version", session.StorageWarning);
            // Each round sets values that differ from those in the files, so every flush has a
            // real change it could write.
            for (int round = 0; round < 3; round++)
            {
                session.Prefs.SetInt("Coins", 5000 + round);
                session.Prefs.Flush();
                session.Settings.Set("audio.musicVolume", 0.1f * round);
                session.Settings.Flush();
            }
        }
        Assert.Equal(prefsBefore, File.ReadAllBytes(Main(FilePreferences.FileName)));
        Assert.Equal(settingsBefore, File.ReadAllBytes(Main(SettingsFile.FileName)));
        // A backup or a file moved aside would also mean the newer file had been treated as one to
        // replace.
        Assert.False(File.Exists(Main(FilePreferences.FileName + ".bak")));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        // One warning for each of the two files, although there were three flushes of each.
        Assert.Equal(2, log.Texts(LogLevel.Warning).Count(l => l.Contains("newer version", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_newer_progress_file_this_version_cannot_read_is_left_in_place_not_moved_aside()
    {
        // Unlike the first test's file, this one has no "prefs" object, so no value can be taken
        // from it and the load ends in defaults.
        string text = """{ "format": 9, "progress": [["Coins", 12]] }""";
        File.WriteAllText(Main(FilePreferences.FileName), text);
        var prefs = new FilePreferences(folder.Path, log);
        Assert.Equal(LoadSource.Defaults, prefs.LoadedFrom);
        prefs.SetInt("Coins", 1);
        // The quit path is tried as well, since it must respect the newer file just as Flush does.
        prefs.FlushOnQuit();
        Assert.Equal(text, File.ReadAllText(Main(FilePreferences.FileName)));
        Assert.Contains("newer version", prefs.StorageWarning);
    }

    [Fact]
    public void Settings_without_a_format_number_keep_every_value_and_are_saved_as_format_1()
    {
        // The unknown key holds an array, to show that a value this version has no use for
        // survives the save.
        File.WriteAllText(Main(SettingsFile.FileName), """{ "audio.musicVolume": 0.3, "links.gamePage": "https://x.example/", "some.future.key": [1] }""");
        var settings = new SettingsFile(folder.Path, log);
        Assert.Equal(0.3f, settings.Get("audio.musicVolume", 1f));
        settings.Set("audio.effectsVolume", 0.5f);
        settings.Flush();

        string saved = File.ReadAllText(Main(SettingsFile.FileName));
        // The number has to be the first entry; line endings are evened out so the check holds on
        // every platform.
        Assert.StartsWith("{\n  \"format\": 1,", saved.Replace("\r\n", "\n"));
        // Reading back from disk proves the values were saved and not just held in memory. The
        // separate log keeps this second load out of the warning check below.
        var reopened = new SettingsFile(folder.Path, new Log());
        Assert.Equal(0.3f, reopened.Get("audio.musicVolume", 1f));
        Assert.Equal(0.5f, reopened.Get("audio.effectsVolume", 1f));
        Assert.Equal("https://x.example/", reopened.Get("links.gamePage", ""));
        Assert.True(reopened.HasKey("some.future.key"));
        // The format number is in the file but is not offered to callers as a setting.
        Assert.False(reopened.HasKey(SettingsFile.FormatKey));
        Assert.Empty(log.Texts(LogLevel.Warning));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Three ways to be readable only in part: a format that is not a number, a format of 0, and a
    /// key given twice.
    /// </summary>
    [Theory]
    [InlineData("""{ "format": "two", "audio.musicVolume": 0.3 }""")]
    [InlineData("""{ "format": 0, "audio.musicVolume": 0.3 }""")]
    [InlineData("""{ "audio.musicVolume": 0.3, "audio.musicVolume": 0.9 }""")]
    public void Settings_read_only_in_part_are_copied_aside_before_the_next_save(string text)
    {
        File.WriteAllText(Main(SettingsFile.FileName), text);
        var settings = new SettingsFile(folder.Path, log);
        settings.Set("audio.effectsVolume", 0.5f);
        settings.Flush();
        // After the first flush the main file holds new content. A second save shows that the copy
        // still has the first bytes and is not replaced by a later state.
        settings.Set("audio.effectsVolume", 0.6f);
        settings.Flush();
        Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(Main(SettingsFile.FileName) + ".corrupt-1"));
        Assert.NotNull(settings.StorageWarning);
    }
}
