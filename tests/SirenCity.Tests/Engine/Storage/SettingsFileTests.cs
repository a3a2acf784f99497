/*
 * Checks how SettingsFile stores typed values by key and what it does with damaged files, wrong
 * types and rejected values. A test sets values and calls Flush, or writes the JSON text itself,
 * then opens a new SettingsFile on the same folder to see what is read from disk. Get never fails
 * on a bad value: it gives the caller's default and logs a warning, which the tests count through
 * the shared log.
 */
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Engine.Storage;

public class SettingsFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new();

    public void Dispose() => folder.Dispose();

    private SettingsFile Open(IFileSystem? fs = null) => new(folder.Path, log, fs);

    private string MainFile => folder.File(SettingsFile.FileName);

    [Fact]
    public void Typed_values_survive_a_save_and_missing_ones_read_their_defaults()
    {
        var settings = Open();
        settings.Set("fullscreen", true);
        settings.Set("width", 1920);
        settings.Set("musicVolume", 0.25f);
        settings.Set("storeLink", "https://example.org/store");
        settings.Set("keys", new[] { "W", "A", "S", "D" });
        settings.Flush();
        Assert.False(settings.IsDirty);

        // A second instance has none of the first one's values in memory, so what it returns must
        // have come from the file.
        var reopened = Open();
        Assert.True(reopened.Get("fullscreen", false));
        Assert.Equal(1920, reopened.Get("width", 1280));
        Assert.Equal(0.25f, reopened.Get("musicVolume", 1f));
        Assert.Equal("https://example.org/store", reopened.Get("storeLink", ""));
        Assert.Equal(["W", "A", "S", "D"], reopened.Get("keys", Array.Empty<string>()));
        Assert.Equal(720, reopened.Get("height", 720));
        Assert.Equal(["x"], reopened.Get("missingList", new[] { "x" }));
        Assert.Empty(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Bad_values_fall_back_to_their_defaults_key_by_key_and_unknown_keys_are_kept()
    {
        // The comment and the trailing comma are part of the test: if the reader refused either,
        // the whole file would be lost and sfxVolume and height would read as defaults.
        File.WriteAllText(MainFile, """
            {
              // edited by hand
              "musicVolume": 3.5,
              "sfxVolume": 0.5,
              "fullscreen": "yes",
              "width": 1280.5,
              "height": 900,
              "keys": ["W", 3],
              "name": "Ann",
              "fromANewerVersion": { "a": 1 },
            }
            """);
        var settings = Open();
        Func<float, bool> volume = v => v is >= 0f and <= 1f;
        Assert.Equal(0.8f, settings.Get("musicVolume", 0.8f, volume));
        Assert.Equal(0.5f, settings.Get("sfxVolume", 0.8f, volume));
        Assert.False(settings.Get("fullscreen", false));
        Assert.Equal(1280, settings.Get("width", 1280));
        Assert.Equal(900, settings.Get("height", 720));
        // The same stored 900 was accepted one line earlier. The validator belongs to the call and
        // not to the key, so here 900 fails h <= 800 and the default 720 is returned.
        Assert.Equal(720, settings.Get("height", 720, h => h <= 800));
        Assert.Equal(["Up"], settings.Get("keys", new[] { "Up" }));
        Assert.Equal("Ann", settings.Get("name", ""));
        // The stored value is good text, but the type asked for decides: read as an int it counts
        // as bad and adds a warning of its own.
        Assert.Equal(0, settings.Get("name", 0));
        Assert.Equal(0.8f, settings.Get("musicVolume", 0.8f, volume)); // read again: no second warning

        var warnings = log.Texts(LogLevel.Warning);
        Assert.Equal(6, warnings.Count); // musicVolume, fullscreen, width, height (rejected), keys, name (as an int)
        Assert.Contains(warnings, w => w.Contains("\"musicVolume\""));

        // A changed value makes Flush rewrite the file, which the next checks need to show that
        // untouched keys survive a save.
        settings.Set("musicVolume", 0.6f);
        settings.Flush();
        string saved = File.ReadAllText(MainFile);
        Assert.Contains("fromANewerVersion", saved);
        Assert.Contains("\"fullscreen\": \"yes\"", saved); // left as the player wrote it until it is set
        Assert.Equal(0.6f, Open().Get("musicVolume", 0.8f, volume));
    }

    [Fact]
    public void A_throwing_validator_counts_as_a_rejection()
    {
        var settings = Open();
        settings.Set("width", 5);
        // The stored 5 is a valid int, so only the exception from the validator can lead to the
        // default 1280.
        Assert.Equal(1280, settings.Get("width", 1280, _ => throw new InvalidOperationException()));
    }

    [Fact]
    public void Settings_use_the_same_atomic_save_backup_and_moved_aside_rules()
    {
        var settings = Open();
        settings.Set("width", 1024);
        settings.Flush();
        // The second save moves the first one's content to the backup. With the main file then
        // broken, the reopened settings read 1024 from the backup and not the newer 2048.
        settings.Set("width", 2048);
        settings.Flush();
        File.WriteAllText(MainFile, "[1, 2");
        File.WriteAllText(MainFile + ".tmp-4242", "{\"width\": 7");

        var reopened = Open();
        Assert.Equal(LoadSource.Backup, reopened.LoadedFrom);
        Assert.Equal(1024, reopened.Get("width", 0));
        // The unreadable text is kept unchanged under a new name, while the half-written temporary
        // file is deleted.
        Assert.Equal("[1, 2", File.ReadAllText(MainFile + ".corrupt-1"));
        Assert.False(File.Exists(MainFile + ".tmp-4242"));
    }

    [Fact]
    public void Without_a_folder_settings_live_in_memory()
    {
        var settings = new SettingsFile(null, log);
        settings.Set("width", 800);
        settings.Flush();
        Assert.Equal(800, settings.Get("width", 0));
        // Flush clears the dirty flag even though there is no file to write.
        Assert.False(settings.IsDirty);
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_number_that_is_not_finite_is_refused()
    {
        var settings = Open();
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.Set("musicVolume", float.NaN));
        // The value is refused before it is stored, so there is nothing to save.
        Assert.False(settings.IsDirty);
    }
}
