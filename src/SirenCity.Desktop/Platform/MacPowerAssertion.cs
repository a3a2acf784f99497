/*
 * Asks IOKit to keep an idle display awake and remembers the assertion's id, which Release needs
 * to end it. ScreenSaverWays offers this as the one way on macOS.
 */
using System.Runtime.InteropServices;
using SirenCity.Engine.Packages.App;

namespace SirenCity.Desktop.Platform;

/// <summary>On macOS: a power assertion that keeps the display from sleeping while held (IOKit).</summary>
public sealed partial class MacPowerAssertion : IScreenSaverInhibitor
{
    private const string IoKit = "/System/Library/Frameworks/IOKit.framework/IOKit";
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const uint AssertionLevelOn = 255;
    /// <summary>
    /// Must agree with the UTF-8 marshalling of CFStringCreateWithCString, whose bytes are decoded
    /// by this encoding.
    /// </summary>
    private const uint Utf8 = 0x08000100;
    private uint id;

    public string Name => "a macOS power assertion";

    /// <summary>
    /// True when IOKit returns 0, its success code. One id is kept, so pair each success with
    /// Release before calling again.
    /// </summary>
    public bool Inhibit()
    {
        nint type = CFStringCreateWithCString(0, "PreventUserIdleDisplaySleep", Utf8);
        nint name = CFStringCreateWithCString(0, "Siren City is being played", Utf8);
        try { return IOPMAssertionCreateWithName(type, AssertionLevelOn, name, out id) == 0; }
        finally
        {
            // Strings from a Create function belong to the caller, and CFRelease crashes on null,
            // hence the checks.
            if (type != 0) CFRelease(type);
            if (name != 0) CFRelease(name);
        }
    }

    public void Release()
    {
        if (id != 0) IOPMAssertionRelease(id);
        // Zero means nothing is held, so a repeated Release does nothing.
        id = 0;
    }

    [LibraryImport(IoKit)]
    private static partial int IOPMAssertionCreateWithName(nint type, uint level, nint name, out uint id);

    [LibraryImport(IoKit)]
    private static partial int IOPMAssertionRelease(uint id);

    [LibraryImport(CoreFoundation, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint CFStringCreateWithCString(nint allocator, string text, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(nint value);
}
