/*
 * Feeds single log lines to WindowOpenFailure.Read, which answers null or the text shown to the
 * player. An instance also remembers the last GLFW error it read, so that a later, vaguer line
 * such as "Failed to initialize Window" can be explained by it. The order of the lines therefore
 * matters, and each case starts with a new instance.
 */
using SirenCity.Desktop.Platform;
using Xunit;

namespace SirenCity.Tests.Desktop.Platform;

/// <summary>
/// The window library's lines while it makes the window, as it prints them: the ones after which it
/// would crash give the player's reason, every other line (warnings it survives, other subsystems) none.
/// </summary>
public sealed class WindowOpenFailureTests
{
    [Theory]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "no OpenGL 3.3 core context")]
    [InlineData("GLFW: Error: 65542 Description: GLX: No GLX extension", "no OpenGL (GLX: No GLX extension)")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "no window format for OpenGL 3.3 (GLX: Failed to find a suitable GLXFBConfig)")]
    public void A_missing_context_or_window_format_is_the_reason_at_once(string line, string expected)
    {
        var reason = new WindowOpenFailure(":0").Read(line);

        Assert.NotNull(reason);
        Assert.Contains(expected, reason);
        Assert.Contains("needs OpenGL 3.3 or newer", reason);
    }

    /// <summary>
    /// The first two rows are well formed but carry codes that are not fatal in themselves. The
    /// next two are malformed, one with a code that is no number and one without "Description:",
    /// and must be passed over without an exception.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65544 Description: X11: RandR gamma ramp support seems broken")]
    [InlineData("GLFW: Error: 65548 Description: X11: The DISPLAY does not support the clipboard")]
    [InlineData("GLFW: Error: x Description: GLX: Failed to create context")]
    [InlineData("GLFW: Error: 65543 GLX: Failed to create context")]
    [InlineData("AUDIO: Failed to initialize playback device")]
    [InlineData("TEXTURE: Failed to load texture")]
    [InlineData("")]
    public void Lines_the_library_survives_are_not_failures(string line) =>
        Assert.Null(new WindowOpenFailure(":0").Read(line));

    [Fact]
    public void A_window_system_that_does_not_start_names_the_display_and_the_last_error()
    {
        var failure = new WindowOpenFailure(":7");

        // Gives no reason yet, but its description is kept and appears in brackets in the next
        // answer.
        Assert.Null(failure.Read("GLFW: Error: 65550 Description: X11: Failed to load Xlib extension XInput"));
        var reason = failure.Read("GLFW: Failed to initialize GLFW");

        Assert.Equal("The window system could not start on the display :7 (X11: Failed to load Xlib extension XInput); Siren City needs a running desktop session.", reason);
    }

    [Fact]
    public void A_window_that_is_not_made_says_why_when_the_library_said_so_before()
    {
        // No error came before this line, so the sentence has no brackets.
        Assert.Equal("Could not open a window with OpenGL 3.3 on this display.", new WindowOpenFailure(":0").Read("GLFW: Failed to initialize Window"));

        var failure = new WindowOpenFailure(":0");
        Assert.Null(failure.Read("GLFW: Error: 65544 Description: X11: Failed to create window"));
        Assert.Equal("Could not open a window with OpenGL 3.3 on this display (X11: Failed to create window).", failure.Read("GLFW: Failed to initialize Window"));
    }
}
