/*
 * Checks how DataDirectory.Resolve picks the save folder. The environment is passed in as a lookup
 * function and the platform as a value, so rows for every platform run on any machine.
 */
using SirenCity.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Engine.Storage;

public class DataDirectoryTests
{
    /// <summary>
    /// Blank or empty settings fall through to the next source, as the row with "  " and "" shows,
    /// and a relative XDG_DATA_HOME is ignored in favour of HOME. Windows looks at APPDATA only, so
    /// HOME alone gives no folder there.
    /// </summary>
    [Theory]
    // option, SIRENCITY_DATA_DIR, XDG_DATA_HOME, HOME, APPDATA, platform, expected folder (null: in memory), source
    [InlineData("/opt/game-data", "/env/dir", "/xdg", "/home/ann", null, HostPlatform.Linux, "/opt/game-data", "option")]
    [InlineData(null, "/env/dir", "/xdg", "/home/ann", null, HostPlatform.Linux, "/env/dir", "environment")]
    [InlineData("  ", "", "/xdg", "/home/ann", null, HostPlatform.Linux, "/xdg/siren-city", "platform")]
    [InlineData(null, null, null, "/home/ann", null, HostPlatform.Linux, "/home/ann/.local/share/siren-city", "platform")]
    [InlineData(null, null, "relative/xdg", "/home/ann", null, HostPlatform.Linux, "/home/ann/.local/share/siren-city", "platform")]
    [InlineData(null, null, null, "/Users/ann", null, HostPlatform.MacOS, "/Users/ann/Library/Application Support/SirenCity", "platform")]
    [InlineData(null, null, null, null, "/appdata/roaming", HostPlatform.Windows, "/appdata/roaming/SirenCity", "platform")]
    [InlineData(null, null, null, null, null, HostPlatform.Linux, null, "platform")]
    [InlineData(null, null, null, "", null, HostPlatform.MacOS, null, "platform")]
    [InlineData(null, null, null, "/home/ann", null, HostPlatform.Windows, null, "platform")]
    public void The_folder_comes_from_the_option_then_the_environment_then_the_platform(
        string? option, string? envDir, string? xdg, string? home, string? appData, HostPlatform platform, string? expected, string source)
    {
        var environment = new Dictionary<string, string?>
        {
            [DataDirectory.EnvironmentVariable] = envDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home, ["APPDATA"] = appData,
        };
        var choice = DataDirectory.Resolve(option, name => environment.GetValueOrDefault(name), platform);
        Assert.Equal(expected, choice.Path);
        Assert.Equal(source, choice.Source);
        // A warning and a missing folder go together: a null path must say that nothing will be
        // saved, and a usable path must carry no warning.
        if (expected is null) Assert.Contains("will not be saved", choice.Warning);
        else Assert.Null(choice.Warning);
    }

    /// <summary>
    /// Unlike a relative XDG_DATA_HOME, a relative option is accepted and made absolute.
    /// </summary>
    [Fact]
    public void A_relative_option_is_taken_from_the_working_folder()
    {
        var choice = DataDirectory.Resolve("saves", _ => null, HostPlatform.Linux);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), choice.Path);
    }
}
