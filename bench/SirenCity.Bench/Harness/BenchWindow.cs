using Raylib_cs;
using SirenCity.Desktop;
using SirenCity.Desktop.Rendering;

namespace SirenCity.Bench.Harness;

/// <summary>The one window of a benchmark process (1280x720 unless asked otherwise), opened on first use, without vsync.</summary>
public static class BenchWindow
{
    /// <summary>
    /// The renderer's options for every drawn benchmark: the game's own, unless an experiment asks for
    /// others (SIRENCITY_BENCH_NO_FLUSH=1: the opaque city is not handed to the driver early;
    /// SIRENCITY_BENCH_FLUSH_TRIANGLES=N: handed over every N triangles; SIRENCITY_BENCH_MIN_PIXELS=P: moving
    /// meshes under P pixels across left out, 0 none; SIRENCITY_BENCH_WHOLE_FRAMES=1: every frame drawn whole;
    /// SIRENCITY_BENCH_FINE_PIXELS=P: the city's fine detail left out where under P pixels thick, 0 never;
    /// SIRENCITY_BENCH_MINIMAP_LAYER=0: the minimap draws the city live every frame;
    /// SIRENCITY_BENCH_LIGHT_SPANS=0: a chunk a light reaches is drawn whole with that light;
    /// SIRENCITY_BENCH_MULTI_DRAW=0: a chunk's ranges are drawn one call each; SIRENCITY_BENCH_COARSE_MESHES=0:
    /// moving meshes are drawn with their full look at any size).
    /// </summary>
    public static RenderOptions Render { get; } = Knobs(RenderOptions.Default);

    private static RenderOptions Knobs(RenderOptions options)
    {
        if (Environment.GetEnvironmentVariable("SIRENCITY_BENCH_NO_FLUSH") == "1") options = options with { Flush = false };
        if (int.TryParse(Environment.GetEnvironmentVariable("SIRENCITY_BENCH_FLUSH_TRIANGLES"), out int triangles))
            options = options with { FlushTriangles = triangles };
        if (float.TryParse(Environment.GetEnvironmentVariable("SIRENCITY_BENCH_MIN_PIXELS"), System.Globalization.CultureInfo.InvariantCulture, out float pixels))
            options = options with { MinPixelsAcross = pixels };
        if (Environment.GetEnvironmentVariable("SIRENCITY_BENCH_WHOLE_FRAMES") == "1") options = options with { PartialFrames = false };
        if (float.TryParse(Environment.GetEnvironmentVariable("SIRENCITY_BENCH_FINE_PIXELS"), System.Globalization.CultureInfo.InvariantCulture, out float fine))
            options = options with { FineDetailPixels = fine };
        if (Environment.GetEnvironmentVariable("SIRENCITY_BENCH_MINIMAP_LAYER") == "0") options = options with { MinimapLayer = false };
        if (Environment.GetEnvironmentVariable("SIRENCITY_BENCH_LIGHT_SPANS") == "0") options = options with { LightSpans = false };
        if (Environment.GetEnvironmentVariable("SIRENCITY_BENCH_MULTI_DRAW") == "0") options = options with { MultiDraw = false };
        if (Environment.GetEnvironmentVariable("SIRENCITY_BENCH_COARSE_MESHES") == "0") options = options with { CoarseMeshes = false };
        return options;
    }

    public static void Ensure(int width = 1280, int height = 720)
    {
        if (Raylib.IsWindowReady()) return;
        // For experiments only: SIRENCITY_BENCH_WINDOW=640x360 (the figures are for 1280x720).
        if (Environment.GetEnvironmentVariable("SIRENCITY_BENCH_WINDOW") is { } size && size.Split('x') is [var w, var h])
        {
            width = int.Parse(w);
            height = int.Parse(h);
        }
        bool msaa = Environment.GetEnvironmentVariable("SIRENCITY_BENCH_MSAA") != "0";
        var failure = DesktopWindow.Open(new WindowSettings { Width = width, Height = height, VSync = false, Resizable = false, Msaa = msaa });
        if (failure != null) throw new InvalidOperationException(failure);
    }

    public static string ScratchDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"sirencity-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
