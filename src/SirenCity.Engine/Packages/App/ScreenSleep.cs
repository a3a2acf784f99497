using System.Runtime.InteropServices;

namespace SirenCity.Engine.Packages.App;

/// <summary>
/// Keeps the display awake while the game asks it to never sleep. Windows is asked through its
/// execution-state call; elsewhere the desktop's own screen-saver policy stays in charge.
/// </summary>
internal static partial class ScreenSleep
{
    private const uint EsContinuous = 0x80000000;
    private const uint EsDisplayRequired = 0x00000002;

    public static void Apply(bool neverSleep)
    {
        if (!OperatingSystem.IsWindows()) return;
        try { SetThreadExecutionState(neverSleep ? EsContinuous | EsDisplayRequired : EsContinuous); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);
}
