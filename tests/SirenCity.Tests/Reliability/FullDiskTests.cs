/*
 * Plays the engine over a storage session on a small tmpfs and compares three views of progress:
 * the values in memory, the bytes on disk and what a second, read-only instance loads. The session
 * reads its time from nowMs, which the tests advance by hand, so retries happen without real
 * waiting. Engine time is separate and moves by the fixed step passed to each frame. The session
 * has to be closed before the tmpfs it writes to goes away.
 */
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Storage;
using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// The data folder on a real, tiny tmpfs that fills up while the game plays, at quit and before start:
/// the last whole save stays, one warning is logged, nothing throws, and saving resumes once space returns.
/// </summary>
public class FullDiskTests
{
    private const double Frame = 1.0 / 60.0;
    private long nowMs = 1_000;

    /// <summary>
    /// The lambda captures the field and not its current value, so advancing nowMs also moves time
    /// for a session that is already open.
    /// </summary>
    private StorageSession Open(string dir, Log log) => PreferencesFactory.Open(dir, log, clockMs: () => nowMs);

    /// <summary>
    /// Loads afresh from disk with a log of its own, so nothing it reports is counted among the
    /// warnings under test.
    /// </summary>
    private static IPreferences Reopen(string dir) => new FilePreferences(dir, new Log(64), readOnly: true);

    private static string[] Leftovers(string dir) =>
        TempFolder.Names(dir).Where(n => n.Contains(".tmp", StringComparison.Ordinal)).ToArray();

    [TmpfsFact]
    public void A_disk_that_fills_during_play_keeps_the_last_save_and_saves_again_when_space_returns()
    {
        using var disk = TmpfsMount.Create(kib: 256);
        var log = new Log(1024);
        var session = Open(disk.Path, log);
        Assert.Equal(StorageMode.Saved, session.Mode);
        var engine = new GameEngine(session.Prefs, log);
        session.Prefs.SetInt("Coins", 300);
        session.Prefs.SetString("Buy2", "true");
        session.Settings.Set("MusicVolume", 0.5f);
        session.Settings.Flush();
        engine.Frame(Frame);
        // Taken after a frame and a flush have written everything, as the baseline that the full
        // disk must leave untouched byte for byte.
        byte[] lastGood = File.ReadAllBytes(Path.Combine(disk.Path, FilePreferences.FileName));

        string filler = disk.Fill();
        // Twenty seconds of play on the full disk, a catch every half second.
        for (int frame = 1; frame <= 1200; frame++, nowMs += 16)
        {
            // Coins change 40 times: 600 at frame 30, then 300 more each time, up to 300 + 1200 *
            // 10 = 12,300 at the last frame. That is the total expected in memory below.
            if (frame % 30 == 0) session.Prefs.SetInt("Coins", 300 + frame * 10);
            engine.Frame(Frame);
        }
        session.Settings.Set("MusicVolume", 0.8f);
        session.Settings.Flush();

        Assert.Equal(lastGood, File.ReadAllBytes(Path.Combine(disk.Path, FilePreferences.FileName)));
        Assert.Equal(300, Reopen(disk.Path).GetInt("Coins"));
        Assert.Empty(Leftovers(disk.Path));
        var warnings = log.Texts(LogLevel.Warning);
        Assert.Equal(2, warnings.Count); // one for progress, one for settings, however often they were retried
        Assert.All(warnings, w => Assert.Contains("Not enough disk space", w));
        Assert.Empty(log.Texts(LogLevel.Error));
        Assert.Equal(12_300, session.Prefs.GetInt("Coins")); // play goes on with what was earned

        File.Delete(filler);
        // Moves the clock on by the full retry interval, so the next frame and flush are due to
        // try again.
        nowMs += AtomicFile.RetryMilliseconds;
        engine.Frame(Frame);
        session.Settings.Flush();
        Assert.False(session.Prefs.IsDirty);
        Assert.Equal(12_300, Reopen(disk.Path).GetInt("Coins"));
        Assert.Equal("true", Reopen(disk.Path).GetString("Buy2"));
        session.Dispose();
    }

    [TmpfsFact]
    public void Quitting_on_a_full_disk_keeps_the_last_save_and_warns_once()
    {
        using var disk = TmpfsMount.Create(kib: 128);
        var log = new Log(256);
        var session = Open(disk.Path, log);
        var engine = new GameEngine(session.Prefs, log);
        session.Prefs.SetInt("Coins", 900);
        engine.Frame(Frame);
        disk.Fill();

        // No frame runs after this change, so Shutdown is what has to attempt the write. The 900
        // from the earlier frame is what must survive.
        session.Prefs.SetInt("Coins", 1200);
        engine.Shutdown();

        Assert.Equal(900, Reopen(disk.Path).GetInt("Coins"));
        Assert.Empty(Leftovers(disk.Path));
        Assert.Contains("Not enough disk space", Assert.Single(log.Texts(LogLevel.Warning)));
        session.Dispose();
    }

    [TmpfsFact]
    public void A_disk_without_room_for_one_more_file_at_start_gives_unsaved_play_with_one_warning()
    {
        // The limit here is the number of files, not bytes: once the inodes are gone, no new file
        // can be created even though space remains.
        using var disk = TmpfsMount.Create(kib: 128, inodes: 64);
        Assert.True(disk.UseUpInodes() > 0);
        var log = new Log(256);

        // Declared after the disk and therefore disposed before it, as using declarations unwind
        // in reverse order.
        using var session = Open(disk.Path, log);
        var engine = new GameEngine(session.Prefs, log);
        session.Prefs.SetInt("Coins", 300);
        // 600 frames of 16 ms move the clock by 9.6 s, and the single warning must not be repeated
        // in that time.
        for (int frame = 0; frame < 600; frame++, nowMs += 16) engine.Frame(Frame);
        engine.Shutdown();

        Assert.NotEqual(StorageMode.Saved, session.Mode);
        Assert.Equal(300, session.Prefs.GetInt("Coins"));
        Assert.Single(log.Texts(LogLevel.Warning));
        Assert.Empty(log.Texts(LogLevel.Error));
        Assert.False(File.Exists(Path.Combine(disk.Path, FilePreferences.FileName)));
    }
}
