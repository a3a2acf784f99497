using System.Text;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Storage;
using SirenCity.Tests.Engine.Storage;
using Xunit;
using Xunit.Abstractions;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// Whatever bytes sit in prefs.json, opening never throws, a file that cannot be read is moved aside
/// byte for byte (never overwritten), bad keys read their defaults and the game can save again.
/// </summary>
public class CorruptFileFuzzTests : IDisposable
{
    private const int Seed = 20240611;
    private readonly TempFolder folder = new();
    private readonly ITestOutputHelper output;

    public CorruptFileFuzzTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => folder.Dispose();

    private static readonly string ValidFile = """
        {
          "format": 1,
          "prefs": {
            "Coins": { "type": "int", "value": 1200 },
            "Level": { "type": "int", "value": 3 },
            "Weather": { "type": "string", "value": "Rain" },
            "Buy2": { "type": "string", "value": "true" },
            "ist": { "type": "int", "value": 2 },
            "level1": { "type": "string", "value": "false" }
          }
        }
        """;

    /// <summary>Opens a folder whose prefs.json holds these bytes and checks every promise; true if the file was moved aside.</summary>
    private static bool OpenSurvives(string dir, byte[] bytes)
    {
        foreach (var file in Directory.GetFiles(dir)) File.Delete(file);
        string main = Path.Combine(dir, FilePreferences.FileName);
        File.WriteAllBytes(main, bytes);

        var log = new Log(256);
        var prefs = new FilePreferences(dir, log, new FaultFileSystem());
        string aside = main + ".corrupt-1";
        bool movedAside = File.Exists(aside);
        if (movedAside)
        {
            Assert.Equal(bytes, File.ReadAllBytes(aside));
            Assert.Equal(LoadSource.Defaults, prefs.LoadedFrom);
            Assert.Empty(prefs.Snapshot());
        }
        else Assert.Equal(LoadSource.Main, prefs.LoadedFrom);
        Assert.True(log.Texts(LogLevel.Warning).Count <= 1, "a damaged file is logged once");

        // Every key reads as its kind or its default; none throws.
        foreach (var key in prefs.Snapshot().Keys)
        {
            _ = prefs.GetInt(key);
            _ = prefs.GetString(key);
        }
        Assert.Equal(1, prefs.GetInt("SOUND-missing", 1));

        prefs.SetInt("Coins", 77);
        prefs.Flush();
        Assert.False(prefs.IsDirty);
        Assert.Equal(77, new FilePreferences(dir, new Log(256), new FaultFileSystem()).GetInt("Coins"));
        if (movedAside) Assert.Equal(bytes, File.ReadAllBytes(aside));
        return movedAside;
    }

    [Fact]
    public void Seeded_random_and_mutated_files_never_crash_the_loader()
    {
        var random = new Random(Seed);
        string dir = folder.Sub("fuzz");
        byte[] valid = Encoding.UTF8.GetBytes(ValidFile);
        int files = 0, movedAside = 0;

        for (int i = 0; i < 300; i++, files++)
        {
            var bytes = new byte[random.Next(0, 2048)];
            random.NextBytes(bytes);
            if (OpenSurvives(dir, bytes)) movedAside++;
        }
        for (int i = 0; i < 500; i++, files++)
        {
            // Mutations of a real file: flipped bytes, cuts, inserted bytes. Many stay valid JSON with odd entries.
            var bytes = new List<byte>(valid);
            int edits = random.Next(1, 4);
            for (int e = 0; e < edits; e++)
            {
                int at = random.Next(bytes.Count);
                switch (random.Next(4))
                {
                    case 0: bytes[at] = (byte)random.Next(256); break;
                    case 1: bytes[at] = (byte)"0123456789\"{}[],:-.tfn "[random.Next(23)]; break;
                    case 2: bytes.RemoveRange(at, random.Next(1, Math.Min(20, bytes.Count - at) + 1)); break;
                    default: bytes.Insert(at, (byte)random.Next(256)); break;
                }
                if (bytes.Count == 0) break;
            }
            if (OpenSurvives(dir, bytes.ToArray())) movedAside++;
        }
        output.WriteLine($"{files} files fuzzed, {movedAside} moved aside, {files - movedAside} loaded (with bad keys skipped)");
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    // Built on use: theory data is only the name, so big files are not carried through test discovery.
    private static readonly Dictionary<string, (Func<byte[]> Bytes, bool MovedAside)> Special = new()
    {
        ["empty file"] = (() => [], true),
        ["zero-filled block"] = (() => new byte[4096], true),
        ["valid file followed by zeros"] = (() => [.. Utf8(ValidFile), .. new byte[512]], true),
        ["truncated in a value"] = (() => Utf8(ValidFile[..60]), true),
        ["root is an array"] = (() => Utf8("[1, 2, 3]"), true),
        ["root is a string"] = (() => Utf8("\"prefs\""), true),
        ["root is null"] = (() => Utf8("null"), true),
        ["prefs is an array"] = (() => Utf8("{\"prefs\": []}"), true),
        ["no prefs member"] = (() => Utf8("{\"format\": 1}"), true),
        ["deep nesting"] = (() => Utf8(new string('[', 100_000)), true),
        ["invalid UTF-8 in a string"] = (() => [.. Utf8("{\"prefs\":{\"Weather\":{\"type\":\"string\",\"value\":\""), 0xC3, 0x28, .. Utf8("\"}}}")], false),
        ["larger than 4 MB"] = (() => Utf8("{\"prefs\":{}}" + new string(' ', AtomicFile.MaxBytes)), true),
        ["byte order mark"] = (() => [0xEF, 0xBB, 0xBF, .. Utf8(ValidFile)], false),
        ["escaped lone surrogate in a value"] = (() => Utf8("{\"prefs\":{\"Weather\":{\"type\":\"string\",\"value\":\"\\uD800\"},\"Coins\":{\"type\":\"int\",\"value\":5}}}"), false),
        ["escaped lone surrogate in a key"] = (() => Utf8("{\"prefs\":{\"\\uDC00\":{\"type\":\"int\",\"value\":1},\"Coins\":{\"type\":\"int\",\"value\":5}}}"), false),
        ["duplicate keys"] = (() => Utf8("{\"prefs\":{\"Coins\":{\"type\":\"int\",\"value\":1},\"Coins\":{\"type\":\"int\",\"value\":2}}}"), false),
        ["wrong types everywhere"] = (() => Utf8("{\"format\":\"x\",\"prefs\":{\"Coins\":[],\"Level\":{\"type\":1,\"value\":1},\"SOUND\":null}}"), false),
        ["exactly 4 MB"] = (() => Utf8("{\"prefs\":{}}" + new string(' ', AtomicFile.MaxBytes - 12)), false),
    };

    public static TheoryData<string> SpecialFiles => new(Special.Keys);

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void Hostile_files_are_moved_aside_or_loaded_without_a_crash(string name)
    {
        var (bytes, movedAside) = Special[name];
        Assert.True(movedAside == OpenSurvives(folder.Sub("special"), bytes()), $"{name}: moved aside should be {movedAside}");
    }

    [Fact]
    public void The_store_keeps_what_the_game_wrote_negative_coins_and_unknown_keys_included()
    {
        string dir = folder.Sub("kept");
        File.WriteAllText(Path.Combine(dir, FilePreferences.FileName), """
            {"prefs": {
              "Coins": {"type": "int", "value": -500},
              "SelectCar": {"type": "int", "value": 99},
              "AKeyFromANewerVersion": {"type": "string", "value": "kept"}
            }}
            """);
        var prefs = new FilePreferences(dir, new Log());
        Assert.Equal(-500, prefs.GetInt("Coins"));
        Assert.Equal(99, prefs.GetInt("SelectCar"));
        prefs.SetInt("Level", 2);
        prefs.Flush();

        var reopened = new FilePreferences(dir, new Log());
        Assert.Equal("kept", reopened.GetString("AKeyFromANewerVersion"));
        Assert.Equal(-500, reopened.GetInt("Coins"));
    }
}
