/*
 * Checks how FilePreferences saves, reloads and recovers its values, using real files in a
 * temporary folder. Most tests fill a store, flush it, sometimes damage the files by hand, then
 * call Open again to act as the next start of the game. A FaultFileSystem stands between store and
 * disk where a test needs failing writes or a write count. Stores opened within one test share the
 * folder, the log and the hand-driven clock, so warnings add up across reopenings.
 */
using System.Text;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Engine.Storage;

public class FilePreferencesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new();
    /// <summary>
    /// Time for the store's retry delay. It moves only when a test adds to it, and the lambda in
    /// Open reads the field on each call, so stores already open see the change.
    /// </summary>
    private long nowMs;

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// With no file system given, the store gets null and uses its own choice; tests pass a
    /// FaultFileSystem to count or break writes.
    /// </summary>
    private FilePreferences Open(IFileSystem? fs = null) => new(folder.Path, log, fs, clockMs: () => nowMs);

    private string MainFile => folder.File(FilePreferences.FileName);

    private int Warnings => log.Texts(LogLevel.Warning).Count;

    [Fact]
    public void Values_survive_a_save_and_reopen_with_their_kind()
    {
        var prefs = Open();
        prefs.SetInt("Coins", -500);
        prefs.SetInt("Level", 3);
        prefs.SetInt("Min", int.MinValue);
        prefs.SetString("Weather", "Rain");
        prefs.SetString("Buy2", "true");
        // Quotes, control characters, a backslash, non-Latin text, an emoji and a NUL must all
        // come through the JSON escaping unchanged, in keys as well as values. The empty key and
        // the empty value below are legal too.
        prefs.SetString("Odd \"key\"\n\t\\", "quotes \" back\\slash, ü, 警察, 🚓, \0 nul");
        prefs.SetString("", "empty key");
        prefs.SetString("Empty", "");
        prefs.Flush();
        Assert.False(prefs.IsDirty);

        var reopened = Open();
        Assert.Equal(LoadSource.Main, reopened.LoadedFrom);
        Assert.Equal(prefs.Snapshot(), reopened.Snapshot());
        Assert.Equal(-500, reopened.GetInt("Coins"));
        Assert.Equal("quotes \" back\\slash, ü, 警察, 🚓, \0 nul", reopened.GetString("Odd \"key\"\n\t\\"));
        Assert.Equal("x", reopened.GetString("Level", "x")); // an integer never reads as a string
        // The reverse holds too: a string read as an integer gives the default.
        Assert.Equal(0, reopened.GetInt("Weather"));
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void A_fresh_install_reads_every_default_and_writes_nothing_until_a_value_changes()
    {
        var prefs = Open();
        Assert.Equal(LoadSource.Defaults, prefs.LoadedFrom);
        Assert.Equal(0, prefs.GetInt("Coins"));
        Assert.Equal(1, prefs.GetInt("SOUND", 1));
        Assert.Equal("", prefs.GetString("Weather"));
        // Reading defaults does not mark the store dirty, so this flush has nothing to write.
        prefs.Flush();
        Assert.False(File.Exists(MainFile), "a clean store writes nothing");

        prefs.SetString("level1", "false");
        Assert.False(File.Exists(MainFile), "a set value waits for the flush");
        prefs.Flush();
        Assert.True(File.Exists(MainFile));
    }

    [Fact]
    public void Writing_the_value_already_stored_does_not_save_again()
    {
        var fs = new FaultFileSystem();
        var prefs = Open(fs);
        prefs.SetInt("Coins", 300);
        prefs.Flush();
        prefs.SetInt("Coins", 300);
        prefs.SetString("Next", "false");
        prefs.Flush();
        prefs.SetString("Next", "false");
        prefs.Flush();
        prefs.Flush();
        // Only two flushes find a change: the first, with Coins, and the second, with the new
        // Next. Setting Coins to 300 again or Next to "false" again leaves the store clean, so the
        // last two flushes write nothing.
        Assert.Equal(2, fs.Writes);
    }

    [Fact]
    public void A_lone_surrogate_in_a_string_is_saved_as_a_replacement_character_instead_of_failing()
    {
        var prefs = Open();
        // Half of a surrogate pair has no valid UTF-8 form, so the saved text carries U+FFFD in
        // its place.
        prefs.SetString("Name", "a\uD800b");
        prefs.Flush();
        Assert.False(prefs.IsDirty);
        Assert.Equal("a\uFFFDb", Open().GetString("Name"));
    }

    [Fact]
    public void A_damaged_main_file_is_moved_aside_once_and_the_backup_is_used()
    {
        var prefs = Open();
        prefs.SetInt("Coins", 100);
        prefs.Flush();
        // The second save is what creates the backup: the file with 100 becomes .bak when the file
        // with 200 takes its place. Recovery therefore returns 100, not 200.
        prefs.SetInt("Coins", 200);
        prefs.Flush();
        byte[] garbage = Encoding.UTF8.GetBytes("{\"format\":1,\"prefs\":{\"Coins\":{\"type\":\"int\",\"val");
        File.WriteAllBytes(MainFile, garbage);

        var recovered = Open();
        Assert.Equal(LoadSource.Backup, recovered.LoadedFrom);
        Assert.Equal(100, recovered.GetInt("Coins"));
        Assert.Equal(garbage, File.ReadAllBytes(MainFile + ".corrupt-1"));
        Assert.Equal(1, Warnings);
        // Recovery from the backup is logged, but does not raise the store's own storage warning.
        Assert.Null(recovered.StorageWarning);

        // A second damaged file gets the next number; the first stays as it was.
        recovered.SetInt("Coins", 300);
        // The damaged main file was moved aside, so this save has no old main file to turn into a
        // backup. The .bak with 100 stays, which is why the next open returns 100 again and not
        // 300.
        recovered.Flush();
        File.WriteAllBytes(MainFile, [1, 2, 3]);
        Assert.Equal(100, Open().GetInt("Coins"));
        Assert.Equal(garbage, File.ReadAllBytes(MainFile + ".corrupt-1"));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(MainFile + ".corrupt-2"));
    }

    [Fact]
    public void With_main_and_backup_both_damaged_play_starts_from_defaults_and_both_are_kept()
    {
        File.WriteAllText(MainFile, "not json");
        File.WriteAllText(MainFile + ".bak", "{\"prefs\":");
        var prefs = Open();
        Assert.Equal(LoadSource.Defaults, prefs.LoadedFrom);
        Assert.Equal(0, prefs.GetInt("Coins"));
        // The main file is examined first and takes number 1; the backup follows with number 2, so
        // neither overwrites the other. Here no values could be recovered, and StorageWarning is
        // set.
        Assert.Equal("not json", File.ReadAllText(MainFile + ".corrupt-1"));
        Assert.Equal("{\"prefs\":", File.ReadAllText(MainFile + ".corrupt-2"));
        Assert.NotNull(prefs.StorageWarning);
        Assert.Contains("prefs.json.corrupt-1", prefs.StorageWarning);
    }

    [Fact]
    public void A_torn_temp_file_is_ignored_and_removed_at_the_next_start()
    {
        var prefs = Open();
        prefs.SetInt("Coins", 100);
        prefs.Flush();
        // One leftover carries some other process number and one carries this process's own, so
        // cleaning up must not depend on who wrote the file. The value 999 must never be read.
        File.WriteAllText(MainFile + ".tmp-12345", "{\"format\":1,\"prefs\":{\"Coins\":{\"type\":\"int\",\"value\":999");
        File.WriteAllText(MainFile + ".tmp-" + Environment.ProcessId, "");

        var reopened = Open();
        Assert.Equal(100, reopened.GetInt("Coins"));
        // A single save makes no backup, so the main file is the only name expected.
        Assert.Equal([FilePreferences.FileName], TempFolder.Names(folder.Path));
    }

    [Fact]
    public void A_bad_entry_is_left_out_on_its_own_the_others_load_and_the_original_is_kept_aside_and_named()
    {
        File.WriteAllText(MainFile, """
            {
              "format": 1,
              "future": { "anything": [1, 2, 3] },
              "prefs": {
                "Level": { "type": "int", "value": 3 },
                "Weather": { "type": "string", "value": "Night" },
                "Coins": { "type": "int", "value": "lots" },
                "SOUND": { "type": "int", "value": 1.5 },
                "Car": { "type": "int", "value": 99999999999 },
                "Buy2": { "type": "string", "value": true },
                "Buy3": { "type": "bool", "value": true },
                "Buy4": "true",
                "Next": { "value": "true" },
                "ist": { "type": "int" },
                "scnd": { "type": "int", "value": 3 }
              }
            }
            """);
        // Three entries are sound: Level, Weather and scnd. The rest fail for differing reasons,
        // such as text or a fraction where an integer is due, 99999999999 exceeding the int range,
        // an unknown type, or a missing type or value.
        var prefs = Open();
        Assert.Equal(LoadSource.Main, prefs.LoadedFrom);
        Assert.Equal(3, prefs.GetInt("Level"));
        Assert.Equal("Night", prefs.GetString("Weather"));
        Assert.Equal(3, prefs.GetInt("scnd"));
        Assert.Equal(0, prefs.GetInt("Coins"));
        Assert.Equal(1, prefs.GetInt("SOUND", 1));
        Assert.Equal(0, prefs.GetInt("Car"));
        foreach (var key in new[] { "Buy2", "Buy3", "Buy4", "Next" }) Assert.Equal("", prefs.GetString(key));
        Assert.Equal(0, prefs.GetInt("ist"));
        var warnings = log.Texts(LogLevel.Warning);
        // Eight bad entries inside prefs plus the unknown top-level "future" make 9. The summary
        // comes first in the log, followed by one line for each name.
        Assert.Contains("9 saved entries could not be read", warnings[0]);
        Assert.Contains("kept as prefs.json.corrupt-1", warnings[0]);
        foreach (var name in new[] { "future", "Coins", "SOUND", "Car", "Buy2", "Buy3", "Buy4", "Next", "ist" })
            Assert.Single(warnings, w => w.Contains("left out") && w.Contains($"\"{name}\""));
        Assert.Contains("prefs.json.corrupt-1", prefs.StorageWarning);

        // Kept before anything is written, and still there after two saves have rotated .bak.
        byte[] original = File.ReadAllBytes(MainFile);
        Assert.Equal(original, File.ReadAllBytes(MainFile + ".corrupt-1"));
        for (int save = 1; save <= 2; save++)
        {
            prefs.SetInt("Coins", save);
            prefs.Flush();
        }
        Assert.Equal(original, File.ReadAllBytes(MainFile + ".corrupt-1"));
        // The store sets the original aside once, on loading; later saves must not make further
        // copies.
        Assert.False(File.Exists(MainFile + ".corrupt-2"));
    }

    [Fact]
    public void A_full_disk_keeps_the_old_file_warns_once_and_saves_when_space_returns()
    {
        var fs = new FaultFileSystem();
        var prefs = Open(fs);
        prefs.SetInt("Coins", 100);
        prefs.Flush();
        byte[] good = File.ReadAllBytes(MainFile);

        fs.WriteError = FaultFileSystem.DiskFull;
        prefs.SetInt("Coins", 400);
        // Taken after the good save, so the difference below counts failed attempts only.
        int writesBefore = fs.Writes;
        // The clock goes from 0 to 19,200 ms. The first flush fails at 0, the retry falls at
        // 10,000, and another would be due at 20,000, after the loop has ended, hence exactly 2
        // writes. Flushes in between return without touching the disk.
        for (int frame = 0; frame < 1200; frame++, nowMs += 16) prefs.Flush(); // ~19 s of frames

        // The new content goes to a temporary name first and replaces the main file only after a
        // complete write, so the half-written data never reaches the good file.
        Assert.Equal(good, File.ReadAllBytes(MainFile));
        Assert.Equal([FilePreferences.FileName], TempFolder.Names(folder.Path)); // no temp file left over
        Assert.Equal(2, fs.Writes - writesBefore); // the first try and one retry 10 s later
        var warning = Assert.Single(log.Texts(LogLevel.Warning));
        Assert.Contains("Not enough disk space", warning);
        Assert.Equal(warning, prefs.StorageWarning);
        Assert.True(prefs.IsDirty);

        fs.WriteError = null;
        // Steps past the waiting time of the last failed attempt; a flush before that would be
        // skipped even though space is back.
        nowMs += AtomicFile.RetryMilliseconds;
        prefs.Flush();
        Assert.False(prefs.IsDirty);
        Assert.Equal(400, Open().GetInt("Coins"));
        // Neither the retry that failed, the save that worked nor the reopening adds to the one
        // warning.
        Assert.Single(log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Quitting_while_saves_back_off_still_tries_the_last_save()
    {
        var fs = new FaultFileSystem { WriteError = FaultFileSystem.DiskFull };
        var prefs = Open(fs);
        var engine = new GameEngine(prefs, log);
        prefs.SetInt("Coins", 700);
        engine.Frame(1 / 60.0);
        // The clock stands still in this test, so after the first frame's failed save the store is
        // still waiting to retry when Shutdown is called. The save must succeed without that wait
        // having passed.
        engine.Frame(1 / 60.0);
        Assert.True(prefs.IsDirty);

        fs.WriteError = null;
        engine.Shutdown();
        Assert.False(prefs.IsDirty);
        Assert.Equal(700, Open().GetInt("Coins"));
    }

    [Theory]
    [InlineData("denied")]
    [InlineData("full")]
    public void A_failed_save_leaves_no_temp_file_behind(string fault)
    {
        // The fault stores half the data before it throws, so there is a real partial file to
        // remove. Nothing was saved before, so the folder must end up empty.
        var fs = new FaultFileSystem { WriteError = fault == "full" ? FaultFileSystem.DiskFull : FaultFileSystem.Denied };
        var prefs = Open(fs);
        prefs.SetInt("Coins", 1);
        prefs.Flush();
        Assert.Empty(TempFolder.Names(folder.Path));
        Assert.Single(log.Texts(LogLevel.Warning));
    }
}
