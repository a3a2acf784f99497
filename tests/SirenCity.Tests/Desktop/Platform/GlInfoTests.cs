/*
 * Checks that GlInfo.Parse takes the major and minor numbers from GL version strings with other
 * text before or after them.
 */
using SirenCity.Desktop.Platform;
using Xunit;

namespace SirenCity.Tests.Desktop.Platform;

public sealed class GlInfoTests
{
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 22.3.6", 4, 5)]
    [InlineData("3.3.0 NVIDIA 535.1", 3, 3)]
    [InlineData("OpenGL ES 3.2 Mesa", 3, 2)]
    [InlineData("2.1 Mesa 10.0", 2, 1)]
    public void Gl_version_strings_are_parsed(string text, int major, int minor) =>
        Assert.Equal((major, minor), GlInfo.Parse(text));
}
