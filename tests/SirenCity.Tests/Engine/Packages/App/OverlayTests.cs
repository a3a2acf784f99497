using SirenCity.Engine.Packages.App;
using Xunit;

namespace SirenCity.Tests.Engine.Packages.App;

public sealed class OverlayTests
{
    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("one two three four", 9, "one two\nthree\nfour")]
    // A line break in the text starts the count again: the notice's second paragraph was cut after two words.
    [InlineData("aaaa bbbb cccc.\ndddd eeee ffff", 10, "aaaa bbbb\ncccc.\ndddd eeee\nffff")]
    [InlineData("first\n\nsecond paragraph here", 10, "first\n\nsecond\nparagraph\nhere")]
    public void Wrap_breaks_at_blanks_and_keeps_the_texts_own_line_breaks(string text, int maxChars, string expected) =>
        Assert.Equal(expected, Overlay.Wrap(text, maxChars));
}
