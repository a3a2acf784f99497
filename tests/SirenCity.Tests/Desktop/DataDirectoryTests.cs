/*
 * Checks the order in which DataDirectory.Resolve picks a folder, handing it a made-up variable
 * lookup in place of the process environment.
 */
using Xunit;
using SirenCity;

namespace SirenCity.Tests.Desktop;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// A name not listed finds the default tuple, whose Value is null, just as an unset variable
    /// reads.
    /// </summary>
    private static Func<string, string?> Env(params (string Key, string Value)[] vars) =>
        key => vars.FirstOrDefault(v => v.Key == key).Value;

    [Fact]
    public void Option_wins_over_variable_and_variable_over_platform_default()
    {
        var env = Env(("SIRENCITY_DATA_DIR", "/tmp/from-env"), ("HOME", "/home/p"), ("XDG_DATA_HOME", "/home/p/xdg"));
        Assert.Equal("/tmp/from-option", DataDirectory.Resolve("/tmp/from-option", env));
        Assert.Equal("/tmp/from-env", DataDirectory.Resolve(null, env));
    }

    /// <summary>
    /// A relative XDG_DATA_HOME counts as unset, so the path falls back to HOME.
    /// </summary>
    [Theory]
    [InlineData("/home/p/xdg", "/home/p/xdg/siren-city")]
    [InlineData(null, "/home/p/.local/share/siren-city")]
    [InlineData("relative/xdg", "/home/p/.local/share/siren-city")]
    public void Linux_default_follows_xdg_data_home(string? xdg, string expected)
    {
        // On other platforms the cases pass without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var env = xdg == null ? Env(("HOME", "/home/p")) : Env(("HOME", "/home/p"), ("XDG_DATA_HOME", xdg));
        Assert.Equal(expected, DataDirectory.Resolve(null, env));
    }
}
