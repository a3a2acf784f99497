using Raylib_cs;
using SirenCity.Desktop;

namespace SirenCity.Bench.Harness;

/// <summary>The one 1280x720 window of a benchmark process, opened on first use, without vsync.</summary>
public static class BenchWindow
{
    public static void Ensure()
    {
        if (Raylib.IsWindowReady()) return;
        var failure = DesktopWindow.Open(new WindowSettings { Width = 1280, Height = 720, VSync = false, Resizable = false });
        if (failure != null) throw new InvalidOperationException(failure);
    }

    public static string ScratchDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"sirencity-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
