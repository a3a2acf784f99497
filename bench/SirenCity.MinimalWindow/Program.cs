using System.Diagnostics;
using Raylib_cs;

namespace SirenCity.MinimalWindow;

/// <summary>
/// The start-up reference: the smallest Raylib-cs program with a 1280x720 window, no vsync, that clears
/// and presents frames until closed. With SIRENCITY_TRACE_FIRST_FRAME=1 it prints the same first-frame
/// line as the game once its first frame is presented.
/// </summary>
public static class Program
{
    public static int Main()
    {
        bool trace = Environment.GetEnvironmentVariable("SIRENCITY_TRACE_FIRST_FRAME") == "1";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Minimal window");
        if (!Raylib.IsWindowReady()) return 2;
        bool first = true;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 28, 36, 255));
            Raylib.DrawText("Minimal window", 20, 20, 20, Color.White);
            Raylib.EndDrawing();
            if (first && trace)
            {
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Console.WriteLine($"first-frame-ms: {sinceStart.TotalMilliseconds:F0}");
                Console.Out.Flush();
            }
            first = false;
        }
        Raylib.CloseWindow();
        return 0;
    }
}
