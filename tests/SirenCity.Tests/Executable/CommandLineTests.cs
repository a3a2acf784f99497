/*
 * Checks in-process that the command line turns arguments into GameOptions, with a callback that
 * captures the options where a game would start.
 */
using Xunit;

namespace SirenCity.Tests.Executable;

public class CommandLineTests
{
    [Theory]
    [InlineData(new string[0], 0, 120, false)]
    [InlineData(new[] { "--fullscreen" }, 0, 120, true)]
    [InlineData(new[] { "--screenshot", "/tmp/x.png", "--frames", "5" }, 0, 5, false)]
    [InlineData(new[] { "--frames", "0" }, 1, 0, false)]
    [InlineData(new[] { "--fullscreen", "--windowed" }, 1, 0, false)]
    public void Options_parse_to_the_run_the_player_asked_for(string[] args, int expectedExit, int expectedFrames, bool expectedFullscreen)
    {
        SirenCity.GameOptions? seen = null;
        int exit = SirenCity.Program.CreateCommand(o => { seen = o; return 0; }).Parse(args).Invoke();
        // Any failure code counts as 1, so the test does not depend on the exact one.
        Assert.Equal(expectedExit, exit == 0 ? 0 : 1);
        // Refused options must never reach the callback, so seen stays null.
        if (expectedExit != 0) { Assert.Null(seen); return; }
        Assert.NotNull(seen);
        Assert.Equal(expectedFrames, seen!.Frames);
        Assert.Equal(expectedFullscreen, seen.Fullscreen);
    }
}
