using System.Globalization;
using System.Text;
using System.Text.Json;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Storage;
using SirenCity.Tests.Engine.Storage;
using Xunit;
using Xunit.Abstractions;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// Whatever bytes sit in prefs.json, opening never throws and nothing is lost without a word: a file that
/// cannot be read is moved aside byte for byte; a file read only in part is copied aside byte for byte
/// before any save (and still there after two), the player is told and the log names what was left out;
/// every other file loads whole, so saving it again writes the same data. Bad keys read their defaults and
/// the game can save again. "The same data" is judged here with a JSON comparison of its own, not with
/// the game's reader.
/// </summary>
public class CorruptFileFuzzTests : IDisposable
{
    private const int Seed = 20240611;
    private const string Mark = "FuzzSaveMark";
    private readonly TempFolder folder = new();
    private readonly ITestOutputHelper output;

    public CorruptFileFuzzTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => folder.Dispose();

    internal enum Outcome { MovedAside, LoadedIntact, KeptAside, LeftAsNewer, SilentlyChanged }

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

    /// <summary>Opens a folder whose prefs.json holds these bytes, checks every promise and says what became of the file.</summary>
    internal static Outcome Open(string dir, byte[] bytes)
    {
        foreach (var file in Directory.GetFiles(dir)) File.Delete(file);
        string main = Path.Combine(dir, FilePreferences.FileName);
        string aside = main + ".corrupt-1";
        File.WriteAllBytes(main, bytes);

        var log = new Log(4096);
        var prefs = new FilePreferences(dir, log, new FaultFileSystem());
        bool copied = File.Exists(aside);
        if (copied) Assert.Equal(bytes, File.ReadAllBytes(aside));
        bool movedAside = copied && !File.Exists(main);
        if (movedAside)
        {
            Assert.Equal(LoadSource.Defaults, prefs.LoadedFrom);
            Assert.Empty(prefs.Snapshot());
            Assert.Single(log.Texts(LogLevel.Warning));
        }
        else if (!prefs.SavesStopped) Assert.Equal(LoadSource.Main, prefs.LoadedFrom);
        if (copied) Assert.NotNull(prefs.StorageWarning);
        if (copied && !movedAside) Assert.Contains(log.Texts(LogLevel.Warning), l => l.Contains("left out", StringComparison.Ordinal));

        // Every key reads as its kind or its default; none throws.
        foreach (var key in prefs.Snapshot().Keys)
        {
            _ = prefs.GetInt(key);
            _ = prefs.GetString(key);
        }
        Assert.Equal(1, prefs.GetInt("SOUND-missing", 1));

        // Two saves: the first turns the original into .bak, the second would overwrite that.
        for (int save = 1; save <= 2; save++)
        {
            prefs.SetInt(Mark, save);
            prefs.Flush();
            Assert.False(prefs.IsDirty);
        }
        if (prefs.SavesStopped)
        {
            // A newer version's file: played from, never written over.
            Assert.Equal(bytes, File.ReadAllBytes(main));
            Assert.NotNull(prefs.StorageWarning);
            return Outcome.LeftAsNewer;
        }
        Assert.Equal(2, new FilePreferences(dir, new Log(256), new FaultFileSystem()).GetInt(Mark));
        if (copied) Assert.Equal(bytes, File.ReadAllBytes(aside));
        if (movedAside) return Outcome.MovedAside;

        bool same = Canonical(bytes, dropFromPrefs: null) is { } before && before == Canonical(File.ReadAllBytes(main), dropFromPrefs: Mark);
        return same ? Outcome.LoadedIntact : copied ? Outcome.KeptAside : Outcome.SilentlyChanged;
    }

    /// <summary>
    /// The data a prefs file holds, written one way: members sorted (repeats kept), numbers by value,
    /// texts decoded, a missing "format" read as 1. Null when the bytes are not JSON.
    /// </summary>
    private static string? Canonical(byte[] bytes, string? dropFromPrefs)
    {
        ReadOnlyMemory<byte> data = bytes;
        if (bytes is [0xEF, 0xBB, 0xBF, ..]) data = data[3..];
        try
        {
            using var document = JsonDocument.Parse(data);
            var root = document.RootElement;
            string text = Canonical(root, dropFromPrefs, depth: 0);
            if (root.ValueKind == JsonValueKind.Object && !root.TryGetProperty("format", out _)) text = "{\"format\":1," + text[1..];
            return text.Replace(",}", "}");
        }
        catch (JsonException) { return null; }
    }

    private static string Canonical(JsonElement e, string? drop, int depth)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var members = new List<string>();
                foreach (var member in e.EnumerateObject())
                {
                    string name = Text(() => member.Name);
                    if (depth == 1 && name == drop) continue;
                    bool intoPrefs = depth == 0 && name == "prefs";
                    members.Add(JsonSerializer.Serialize(name) + ":" + Canonical(member.Value, intoPrefs ? drop : null, intoPrefs ? 1 : 2));
                }
                members.Sort(StringComparer.Ordinal);
                return "{" + string.Join(",", members) + "}";
            case JsonValueKind.Array:
                return "[" + string.Join(",", e.EnumerateArray().Select(item => Canonical(item, null, 2))) + "]";
            case JsonValueKind.String:
                return JsonSerializer.Serialize(Text(() => e.GetString()!));
            case JsonValueKind.Number:
                return decimal.TryParse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out decimal d)
                    ? d.ToString(CultureInfo.InvariantCulture) : e.GetRawText();
            default:
                return e.GetRawText();
        }
    }

    /// <summary>Decoded text; text that does not decode stands as something no saved text can equal.</summary>
    private static string Text(Func<string> decode)
    {
        try { return decode(); }
        catch (InvalidOperationException) { return "\u0000undecodable " + Guid.NewGuid(); }
    }

    /// <summary>The four figures of a run, printed for the record.</summary>
    private sealed class Tally
    {
        private readonly Dictionary<Outcome, int> counts = Enum.GetValues<Outcome>().ToDictionary(o => o, _ => 0);
        public int Files { get; private set; }
        public void Add(Outcome outcome) { Files++; counts[outcome]++; }
        public int this[Outcome outcome] => counts[outcome];
        public override string ToString() =>
            $"{Files} damaged files tried: {this[Outcome.MovedAside]} moved aside, {this[Outcome.KeptAside]} loaded in part with the original kept aside, " +
            $"{this[Outcome.LeftAsNewer]} left as they were (a newer format), {this[Outcome.LoadedIntact]} loaded intact, " +
            $"{this[Outcome.SilentlyChanged]} silently changed";
    }

    [Fact]
    public void Seeded_random_and_mutated_files_are_moved_aside_kept_aside_or_loaded_whole_never_silently_changed()
    {
        var random = new Random(Seed);
        string dir = folder.Sub("fuzz");
        byte[] valid = Encoding.UTF8.GetBytes(ValidFile);
        var tally = new Tally();

        for (int i = 0; i < 300; i++)
        {
            var bytes = new byte[random.Next(0, 2048)];
            random.NextBytes(bytes);
            tally.Add(Open(dir, bytes));
        }
        for (int i = 0; i < 300; i++)
        {
            // One byte of a real save changed: a letter of a name, a digit, a quote, a brace.
            var bytes = (byte[])valid.Clone();
            int at = random.Next(bytes.Length);
            const string jsonBytes = "0123456789\"{}[],:-.tfnsiu ";
            bytes[at] = random.Next(2) == 0 ? (byte)random.Next(256) : (byte)jsonBytes[random.Next(jsonBytes.Length)];
            tally.Add(Open(dir, bytes));
        }
        for (int i = 0; i < 500; i++)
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
            tally.Add(Open(dir, bytes.ToArray()));
        }
        output.WriteLine(tally.ToString());
        Assert.True(tally[Outcome.SilentlyChanged] == 0, tally.ToString());
        Assert.True(tally[Outcome.KeptAside] > 0 && tally[Outcome.LoadedIntact] > 0 && tally[Outcome.MovedAside] > 0,
            "the damages reach all three outcomes: " + tally);
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    // Built on use: theory data is only the name, so big files are not carried through test discovery.
    private static readonly Dictionary<string, (Func<byte[]> Bytes, Outcome Expected)> Special = new()
    {
        ["empty file"] = (() => [], Outcome.MovedAside),
        ["zero-filled block"] = (() => new byte[4096], Outcome.MovedAside),
        ["valid file followed by zeros"] = (() => [.. Utf8(ValidFile), .. new byte[512]], Outcome.MovedAside),
        ["truncated in a value"] = (() => Utf8(ValidFile[..60]), Outcome.MovedAside),
        ["root is an array"] = (() => Utf8("[1, 2, 3]"), Outcome.MovedAside),
        ["root is a string"] = (() => Utf8("\"prefs\""), Outcome.MovedAside),
        ["root is null"] = (() => Utf8("null"), Outcome.MovedAside),
        ["prefs is an array"] = (() => Utf8("{\"prefs\": []}"), Outcome.MovedAside),
        ["no prefs member"] = (() => Utf8("{\"format\": 1}"), Outcome.MovedAside),
        ["deep nesting"] = (() => Utf8(new string('[', 100_000)), Outcome.MovedAside),
        ["invalid UTF-8 in a string"] = (() => [.. Utf8("{\"prefs\":{\"Weather\":{\"type\":\"string\",\"value\":\""), 0xC3, 0x28, .. Utf8("\"}}}")], Outcome.KeptAside),
        ["larger than 4 MB"] = (() => Utf8("{\"prefs\":{}}" + new string(' ', AtomicFile.MaxBytes)), Outcome.MovedAside),
        ["byte order mark"] = (() => [0xEF, 0xBB, 0xBF, .. Utf8(ValidFile)], Outcome.LoadedIntact),
        ["no format member"] = (() => Utf8("{\"prefs\":{\"Coins\":{\"type\":\"int\",\"value\":5}}}"), Outcome.LoadedIntact),
        ["escaped lone surrogate in a value"] = (() => Utf8("{\"prefs\":{\"Weather\":{\"type\":\"string\",\"value\":\"\\uD800\"},\"Coins\":{\"type\":\"int\",\"value\":5}}}"), Outcome.KeptAside),
        ["escaped lone surrogate in a key"] = (() => Utf8("{\"prefs\":{\"\\uDC00\":{\"type\":\"int\",\"value\":1},\"Coins\":{\"type\":\"int\",\"value\":5}}}"), Outcome.KeptAside),
        ["duplicate keys"] = (() => Utf8("{\"prefs\":{\"Coins\":{\"type\":\"int\",\"value\":1},\"Coins\":{\"type\":\"int\",\"value\":2}}}"), Outcome.KeptAside),
        ["an unknown type"] = (() => Utf8("{\"format\":1,\"prefs\":{\"Coins\":{\"type\":\"inu\",\"value\":5},\"Level\":{\"type\":\"int\",\"value\":2}}}"), Outcome.KeptAside),
        ["an entry with a member of its own"] = (() => Utf8("{\"prefs\":{\"Coins\":{\"type\":\"int\",\"value\":5,\"note\":\"x\"}}}"), Outcome.KeptAside),
        ["a top-level member of its own"] = (() => Utf8("{\"format\":1,\"cloud\":{\"id\":7},\"prefs\":{}}"), Outcome.KeptAside),
        ["wrong types everywhere"] = (() => Utf8("{\"format\":\"x\",\"prefs\":{\"Coins\":[],\"Level\":{\"type\":1,\"value\":1},\"SOUND\":null}}"), Outcome.KeptAside),
        ["a newer format"] = (() => Utf8("{\"format\":2,\"prefs\":{\"Coins\":{\"type\":\"int\",\"value\":5}},\"garage\":[1]}"), Outcome.LeftAsNewer),
        ["a newer format this version cannot read"] = (() => Utf8("{\"format\":7,\"progress\":[{\"Coins\":5}]}"), Outcome.LeftAsNewer),
        ["exactly 4 MB"] = (() => Utf8("{\"prefs\":{}}" + new string(' ', AtomicFile.MaxBytes - 12)), Outcome.LoadedIntact),
    };

    public static TheoryData<string> SpecialFiles => new(Special.Keys);

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void Hostile_files_are_moved_aside_kept_aside_or_loaded_whole(string name)
    {
        var (bytes, expected) = Special[name];
        Assert.Equal(expected, Open(folder.Sub("special"), bytes()));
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
