using SirenCity.Tests.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// The built game given arguments it cannot use: one line on stderr, exit 64 (usage), no window opened
/// and nothing made, neither in the working folder nor the data folder it was pointed at.
/// </summary>
public sealed class BadCommandLineTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string[]> BadArguments => new()
    {
        new[] { "--frames", "abc" },
        new[] { "--frames", "1.5" },
        new[] { "--frames", "99999999999" },
        new[] { "--frames", "-3" },
        new[] { "--frames", "0" },
        new[] { "--frames" },
        new[] { "--data-dir", "" },
        new[] { "--data-dir", "   " },
        new[] { "--screenshot", "" },
        new[] { "--screenshot", "{tmp}/no-such-folder/deeper/shot.png" },
        new[] { "--screenshot", "{tmp}" },
        new[] { "--screenshot", "{tmp}/shot.txt" },
        new[] { "--fullscreen", "--windowed" },
        new[] { "--no-such-option" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_argument_is_one_line_and_exit_64_with_nothing_started_or_created(string[] args)
    {
        string cwd = folder.Sub("cwd");
        string data = Path.Combine(folder.Path, "data");
        var full = args.Select(a => a.Replace("{tmp}", folder.Path)).Concat(["--data-dir", data]).ToArray();
        if (args is ["--data-dir", ..]) full = args;
        // A display that answers nothing: a run that got past the arguments would stop with exit 2 instead.
        var (code, stdout, stderr, _) = ExecutableFaultTests.RunGame(cwd, new Dictionary<string, string?>
        {
            ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SIRENCITY_DATA_DIR"] = data,
        }, full);

        Assert.True(code == 64, $"exit 64 expected for {string.Join(' ', args)}, got {code}: {stderr}");
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain("Exception", line);
        Assert.DoesNotContain("cannot start", line);
        Assert.Equal("", stdout.Trim());
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
        Assert.False(Directory.Exists(data), "no data folder is made");
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "no-such-folder")), "no screenshot folder is made");
    }
}
