/*
 * Writes oversized settings files by hand, opens them with SettingsFile and checks what is read
 * back, what is logged and what stays on disk. One test exceeds the limits on single values, which
 * are judged key by key; the other exceeds the limit on the whole file, which is refused before
 * any value counts.
 */
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Storage;
using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// A settings file edited to hurt: texts and lists far past any real value read their defaults with a
/// warning, and a file far past any real size is moved aside whole, so nothing huge reaches the game.
/// </summary>
public sealed class HostileSettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new();

    public void Dispose() => folder.Dispose();

    private string MainFile => folder.File(SettingsFile.FileName);

    [Fact]
    public void Texts_and_lists_past_their_limits_read_their_defaults_with_one_warning_each()
    {
        string huge = new('A', 100_000);
        string many = string.Join(",", Enumerable.Repeat("\"https://x.example/\"", SettingsFile.MaxListLength + 1));
        // The list is short, but its one item is a character too long, which is enough to reject
        // the whole list.
        string longItem = $"\"{new string('b', SettingsFile.MaxTextLength + 1)}\"";
        // The package name is exactly at the limit and must be accepted, which pins the boundary
        // as inclusive.
        File.WriteAllText(MainFile, $$"""
            { "ads.productName": "{{huge}}", "ads.moreAppsLinks": [{{many}}], "ads.privacyLinks": [{{longItem}}],
              "ads.packageName": "{{new string('p', SettingsFile.MaxTextLength)}}" }
            """);
        var settings = new SettingsFile(folder.Path, log);

        Assert.Equal("Siren City", settings.Get("ads.productName", "Siren City"));
        Assert.Equal(["d"], settings.Get("ads.moreAppsLinks", new[] { "d" }));
        Assert.Equal(["d"], settings.Get("ads.privacyLinks", new[] { "d" }));
        Assert.Equal(SettingsFile.MaxTextLength, settings.Get("ads.packageName", "").Length);
        // A second read of a rejected key must not warn again: the count below stays at three, one
        // for each bad key.
        _ = settings.Get("ads.productName", "Siren City");
        var warnings = log.Texts(LogLevel.Warning);
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.True(w.Length < 200, "a warning quotes only the start of the value"));
        // Reading falls back to the default, but setting a text that is too long throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.Set("ads.productName", huge));
    }

    [Fact]
    public void A_settings_file_past_its_size_limit_is_moved_aside_whole_and_defaults_are_used()
    {
        // Valid JSON of about a million bytes against a limit of 256 KB (262,144 bytes), so its
        // size is the only reason to refuse it.
        string text = $$"""{ "ads.productName": "{{new string('A', 1_000_000)}}" }""";
        File.WriteAllText(MainFile, text);
        var started = DateTime.UtcNow;
        var settings = new SettingsFile(folder.Path, log);
        Assert.Equal(LoadSource.Defaults, settings.LoadedFrom);
        Assert.Equal("Siren City", settings.Get("ads.productName", "Siren City"));
        // The full text must be found under the new name, so nothing the user wrote is cut off or
        // lost.
        Assert.Equal(text, File.ReadAllText(MainFile + ".corrupt-1"));
        Assert.Contains("larger than 256 KB", Assert.Single(log.Texts(LogLevel.Warning)));
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
    }
}
