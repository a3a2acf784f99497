/*
 * Checks which kind of session PreferencesFactory opens for a given folder: saved, read-only
 * beside a running copy, or memory-only when nothing can be written. Each test opens a session on
 * a temporary folder, changes values through Prefs and Settings, then looks at the files and at
 * the shared log. Most checks on files come after the session is disposed, because closing it is
 * part of what may write. A session also holds the folder's lock, so a test must close one before
 * it can open the next in Saved mode.
 */
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Engine.Storage;

public class PreferencesFactoryTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new();

    public void Dispose() => folder.Dispose();

    private IReadOnlyList<string> Warnings => log.Texts(LogLevel.Warning);

    /// <summary>
    /// Leaves a finished save behind for a test to open. It logs to a Log of its own, so nothing it
    /// reports counts in Warnings, and disposing the session saves the values without a Flush and
    /// frees the lock.
    /// </summary>
    private void SaveCoins(int coins)
    {
        using var session = PreferencesFactory.Open(folder.Path, new Log());
        session.Prefs.SetInt("Coins", coins);
        session.Settings.Set("width", 1600);
    }

    [Fact]
    public async Task The_readers_warm_up_runs_clean_and_a_failed_one_does_not_stop_the_data_opening()
    {
        await PreferencesFactory.PrepareReaders();
        SaveCoins(40);

        // The faulted task takes the place of the warm-up. The session must still load the 40
        // coins, and the fault must not show up as a warning.
        using var session = PreferencesFactory.OpenDefault(folder.Path, log, Task.FromException(new InvalidOperationException("warm-up")));

        Assert.Equal(StorageMode.Saved, session.Mode);
        Assert.Equal(40, session.Prefs.GetInt("Coins", 0));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_writable_folder_gives_saved_progress_and_settings_and_creates_the_folder()
    {
        string dir = Path.Combine(folder.Path, "nested", "siren-city");
        using (var session = PreferencesFactory.Open(dir, log))
        {
            Assert.Equal(StorageMode.Saved, session.Mode);
            Assert.IsType<FilePreferences>(session.Prefs);
            session.Prefs.SetInt("Coins", 50);
            session.Settings.Set("width", 1600);
            var (prefs, warning) = session;
            Assert.Same(session.Prefs, prefs);
            Assert.Null(warning);
        }
        // The names come back in ordinal order, so the expected list depends on how the three
        // constants sort. An exact match also shows that no temporary file is left and that the
        // lock file outlives the session.
        Assert.Equal([InstanceLock.FileName, FilePreferences.FileName, SettingsFile.FileName], TempFolder.Names(dir));
        using var again = PreferencesFactory.Open(dir, log);
        Assert.Equal(50, again.Prefs.GetInt("Coins"));
        Assert.Equal(1600, again.Settings.Get("width", 1280));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Each name is matched by an if in the test below. A name without a branch there would open a
    /// normal folder and fail on the MemoryOnly check.
    /// </summary>
    public static TheoryData<string> UnwritableFolders => new() { "write denied", "cannot create", "under a file" };

    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void A_folder_that_cannot_be_made_or_written_runs_on_memory_with_exactly_one_warning(string fault)
    {
        SaveCoins(120);
        var fs = new FaultFileSystem();
        string dir = folder.Path;
        if (fault == "write denied") fs.WriteError = FaultFileSystem.Denied;
        if (fault == "cannot create") fs.CreateDirectoryError = FaultFileSystem.Denied;
        // A plain file stands where a parent folder would have to be, so creating the folder fails
        // in the real file system and FaultFileSystem injects no error.
        if (fault == "under a file")
        {
            File.WriteAllText(folder.File("plain-file"), "");
            dir = Path.Combine(folder.File("plain-file"), "siren-city");
        }
        // Read from the first folder even when dir points elsewhere, so the comparison at the end
        // covers the progress SaveCoins wrote in all three cases.
        byte[] before = File.ReadAllBytes(folder.File(FilePreferences.FileName));

        using (var session = PreferencesFactory.Open(dir, log, fs))
        {
            Assert.Equal(StorageMode.MemoryOnly, session.Mode);
            Assert.NotNull(session.StorageWarning);
            Assert.Contains("will not be saved", session.StorageWarning);
            if (fault == "write denied") Assert.Equal(120, session.Prefs.GetInt("Coins")); // readable data still loads
            session.Prefs.SetInt("Coins", 999);
            Assert.Equal(999, session.Prefs.GetInt("Coins"));
            // A hundred flushes stand for a hundred frames: a failing save must not add a warning
            // per attempt, which the Single check below would catch.
            for (int frame = 0; frame < 100; frame++) session.Prefs.Flush();
            session.Settings.Set("width", 1);
            session.Settings.Flush();
        }
        Assert.Single(Warnings);
        Assert.Equal(before, File.ReadAllBytes(folder.File(FilePreferences.FileName)));
    }

    [Fact]
    public void No_folder_at_all_runs_on_memory_with_one_warning()
    {
        using var session = PreferencesFactory.Open(null, log);
        Assert.Equal(StorageMode.MemoryOnly, session.Mode);
        Assert.IsType<MemoryPreferences>(session.Prefs);
        Assert.Single(Warnings);
    }

    [Fact]
    public void A_second_copy_of_the_game_reads_the_progress_but_never_writes_over_the_first()
    {
        using var first = PreferencesFactory.Open(folder.Path, log);
        first.Prefs.SetInt("Coins", 300);
        // Puts the 300 coins on disk while the first session stays open, so the second can read
        // them but finds the lock taken.
        first.Prefs.Flush();
        byte[] firstFile = File.ReadAllBytes(folder.File(FilePreferences.FileName));
        File.WriteAllText(folder.File(FilePreferences.FileName + ".tmp-1"), "{"); // as if the first copy were mid-save

        using (var second = PreferencesFactory.Open(folder.Path, log))
        {
            Assert.Equal(StorageMode.ReadOnly, second.Mode);
            Assert.Contains("Another copy of Siren City is already running", second.StorageWarning);
            Assert.Equal(300, second.Prefs.GetInt("Coins"));
            second.Prefs.SetInt("Coins", 5);
            second.Prefs.Flush();
            second.Settings.Set("width", 5);
        }
        Assert.Equal(firstFile, File.ReadAllBytes(folder.File(FilePreferences.FileName)));
        Assert.True(File.Exists(folder.File(FilePreferences.FileName + ".tmp-1")), "the second copy must not clean up the first one's files");
        // The first session never sets a setting, so a settings file here could only have come
        // from the second one.
        Assert.False(File.Exists(folder.File(SettingsFile.FileName)));
        Assert.Single(Warnings);
    }
}
