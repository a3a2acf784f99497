using Raylib_cs;

namespace SirenCity.Desktop.Platform;

/// <summary>
/// The window library takes a picture of its own on F12 (screenshotNNN.png in the working folder,
/// numbered from 0 each run, so over an older one, and through any link of that name). The game keeps
/// the key to itself: just before each frame is shown, F12 is marked held in the library's key state, so
/// the library never sees it go down; the game reads each real press from the library's key queue.
/// </summary>
internal static class WindowLibraryKeys
{
    // The library's event kind that sets a key held (its automation events: none, key up, key down, ...).
    private const uint KeyDownEvent = 2;

    /// <summary>Call before EndDrawing every frame.</summary>
    public static unsafe void KeepCaptureKeyToTheGame()
    {
        var held = new AutomationEvent { Type = KeyDownEvent };
        held.Params[0] = (int)KeyboardKey.F12;
        Raylib.PlayAutomationEvent(held);
    }

    /// <summary>
    /// How many times F12 was pressed since the last poll (reads, and so empties, the key queue): on a slow
    /// frame two quick presses arrive in one poll and are still two pictures.
    /// </summary>
    public static int CaptureKeyPresses()
    {
        int presses = 0;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.F12) presses++;
        }
        return presses;
    }
}
