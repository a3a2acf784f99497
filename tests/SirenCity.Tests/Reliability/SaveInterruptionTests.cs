using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Storage;
using SirenCity.Tests.Engine.Storage;
using Xunit;
using Xunit.Abstractions;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// A save cut short at every byte, or stopped at the rename, must leave a folder that opens with the
/// values of the save before it or of the save itself: never a mix, never defaults, never an exception.
/// </summary>
public class SaveInterruptionTests : IDisposable
{
    public enum Interruption
    {
        /// <summary>The process dies after writing N bytes of the temp file.</summary>
        KilledMidWrite,
        /// <summary>The disk keeps only N bytes but the save goes on and renames the torn file into place.</summary>
        TornFileRenamedIntoPlace,
        /// <summary>The temp file is complete, the rename never happens.</summary>
        RenameNeverHappens,
        /// <summary>The old file was moved to .bak, the new one never renamed in.</summary>
        KilledBetweenBackupAndRename,
    }

    private readonly TempFolder folder = new();
    private readonly ITestOutputHelper output;
    private readonly byte[] mainBytes;
    private readonly byte[] backupBytes;
    private readonly int newFileLength;
    private readonly IReadOnlyDictionary<string, PrefValue> oldValues;
    private readonly IReadOnlyDictionary<string, PrefValue> newValues;

    public SaveInterruptionTests(ITestOutputHelper output)
    {
        this.output = output;
        // Two real saves give the folder a game leaves behind: prefs.json (old) and prefs.json.bak (older).
        string setup = folder.Sub("setup");
        var prefs = new FilePreferences(setup, new Log(256));
        ApplyOlder(prefs);
        prefs.Flush();
        ApplyOld(prefs);
        prefs.Flush();
        oldValues = prefs.Snapshot();
        mainBytes = File.ReadAllBytes(Path.Combine(setup, FilePreferences.FileName));
        backupBytes = File.ReadAllBytes(Path.Combine(setup, FilePreferences.FileName + ".bak"));
        ApplyNew(prefs);
        prefs.Flush();
        newValues = prefs.Snapshot();
        newFileLength = (int)new FileInfo(Path.Combine(setup, FilePreferences.FileName)).Length;
    }

    public void Dispose() => folder.Dispose();

    private static void ApplyOlder(IPreferences p)
    {
        p.SetInt("Coins", 300);
        p.SetInt("Level", 1);
        p.SetInt("SelectCar", 1);
        p.SetString("Weather", "Day");
    }

    private static void ApplyOld(IPreferences p)
    {
        p.SetInt("Coins", 1200);
        p.SetInt("Level", 3);
        p.SetString("Weather", "Rain");
        p.SetString("Buy2", "true");
        p.SetInt("ist", 2);
        p.SetInt("scnd", 3);
        p.SetInt("SOUND", 1);
        p.SetString("Next", "false");
        for (int level = 1; level <= 10; level++) p.SetString("level" + level, "false");
    }

    private static void ApplyNew(IPreferences p)
    {
        p.SetInt("Coins", 1500);
        p.SetInt("third", 4);
        p.SetString("Next", "true");
        p.SetString("Buy3", "true");
        p.SetString("Weather", "Night");
        p.SetInt("TC_Consent", 1);
    }

    [Theory]
    [InlineData(Interruption.KilledMidWrite)]
    [InlineData(Interruption.TornFileRenamedIntoPlace)]
    [InlineData(Interruption.RenameNeverHappens)]
    [InlineData(Interruption.KilledBetweenBackupAndRename)]
    public void An_interrupted_save_opens_with_the_old_or_the_new_values(Interruption interruption)
    {
        bool everyByte = interruption is Interruption.KilledMidWrite or Interruption.TornFileRenamedIntoPlace;
        int cuts = everyByte ? newFileLength + 1 : 1;
        int sawOld = 0, sawNew = 0, fromBackup = 0;

        string dir = folder.Sub(interruption.ToString());
        for (int cut = 0; cut < cuts; cut++)
        {
            foreach (var file in Directory.GetFiles(dir)) File.Delete(file);
            File.WriteAllBytes(Path.Combine(dir, FilePreferences.FileName), mainBytes);
            File.WriteAllBytes(Path.Combine(dir, FilePreferences.FileName + ".bak"), backupBytes);

            var fs = new FaultFileSystem();
            if (everyByte) fs.CutWriteAfter = cut;
            fs.CutWriteLooksFine = interruption == Interruption.TornFileRenamedIntoPlace;
            fs.DieBeforeRename = interruption == Interruption.RenameNeverHappens;
            fs.DieAfterBackup = interruption == Interruption.KilledBetweenBackupAndRename;
            var dying = new FilePreferences(dir, new Log(256), fs);
            ApplyNew(dying);
            dying.Flush(); // must not throw, whatever the disk does

            var log = new Log(256);
            var reopened = new FilePreferences(dir, log, new FaultFileSystem());
            var values = reopened.Snapshot();
            bool isOld = Same(values, oldValues), isNew = Same(values, newValues);
            Assert.True(isOld || isNew, $"{interruption} at byte {cut}: opened neither the old nor the new values");
            if (isOld) sawOld++; else sawNew++;
            if (reopened.LoadedFrom == LoadSource.Backup) fromBackup++;
            Assert.DoesNotContain(TempFolder.Names(dir), n => n.Contains(".tmp-"));
            Assert.Empty(log.Texts(LogLevel.Error));

            // The recovered folder saves normally again.
            reopened.SetInt("Coins", 42);
            reopened.Flush();
            Assert.Equal(42, new FilePreferences(dir, new Log(256), new FaultFileSystem()).GetInt("Coins"));
        }

        output.WriteLine($"{interruption}: {cuts} interruptions of a {newFileLength}-byte save, old {sawOld}, new {sawNew}, from .bak {fromBackup}");
        if (interruption == Interruption.TornFileRenamedIntoPlace)
        {
            Assert.Equal(1, sawNew); // only the uncut file is whole
            Assert.Equal(cuts - 1, fromBackup);
        }
        else Assert.Equal(cuts, sawOld);
    }

    private static bool Same(IReadOnlyDictionary<string, PrefValue> a, IReadOnlyDictionary<string, PrefValue> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);
}
