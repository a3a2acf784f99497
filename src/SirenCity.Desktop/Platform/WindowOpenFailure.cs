using System.Globalization;

namespace SirenCity.Desktop.Platform;

/// <summary>
/// Reads the window library's lines while it makes the window. When it cannot make the window or its
/// OpenGL 3.3 context it says so, and then goes on without a window and crashes the process a moment
/// later; the line that says so is turned here into the reason the player is told. Lines about anything
/// else (a missing gamma ramp, say) are not failures.
/// </summary>
internal sealed class WindowOpenFailure(string? display)
{
    private const string ErrorPrefix = "GLFW: Error: ";
    private const string DescriptionMark = " Description: ";
    // The window system's error codes that leave it without a window or context.
    private const int ApiUnavailable = 0x10006;
    private const int VersionUnavailable = 0x10007;
    private const int FormatUnavailable = 0x10009;

    private const string NeedsGl = "Siren City needs OpenGL 3.3 or newer.";

    private string? lastError;

    /// <summary>The reason to stop with, once a line says the window cannot be made; null for any other line.</summary>
    public string? Read(string line)
    {
        if (line.StartsWith(ErrorPrefix, StringComparison.Ordinal))
        {
            int mark = line.IndexOf(DescriptionMark, StringComparison.Ordinal);
            if (mark < 0) return null;
            string description = line[(mark + DescriptionMark.Length)..];
            lastError = description;
            if (!int.TryParse(line.AsSpan(ErrorPrefix.Length, mark - ErrorPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int code)) return null;
            return code switch
            {
                VersionUnavailable => $"This display offers no OpenGL 3.3 core context; {NeedsGl}",
                ApiUnavailable => $"This display offers no OpenGL ({description}); {NeedsGl}",
                FormatUnavailable => $"This display offers no window format for OpenGL 3.3 ({description}); {NeedsGl}",
                _ => null,
            };
        }
        string detail = lastError != null ? $" ({lastError})" : "";
        return line switch
        {
            "GLFW: Failed to initialize GLFW" => $"The window system could not start on the display {display}{detail}; Siren City needs a running desktop session.",
            "GLFW: Failed to initialize Window" => $"Could not open a window with OpenGL 3.3 on this display{detail}.",
            _ => null,
        };
    }
}
