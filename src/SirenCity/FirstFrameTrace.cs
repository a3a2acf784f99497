using System.Diagnostics;

namespace SirenCity;

/// <summary>
/// Opt-in start-up timing: with SIRENCITY_TRACE_FIRST_FRAME=1 the game prints one line with the
/// milliseconds from process start to its first presented frame (the start-up benchmark reads it).
/// </summary>
public static class FirstFrameTrace
{
    public const string Variable = "SIRENCITY_TRACE_FIRST_FRAME";

    /// <summary>The host's after-frame callback when tracing is asked for, else null.</summary>
    public static Action<long>? FromEnvironment(Func<string, string?> environment) =>
        environment(Variable) == "1" ? Report : null;

    private static void Report(long frames)
    {
        if (frames != 1) return;
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"first-frame-ms: {sinceStart.TotalMilliseconds:F0}");
        Console.Out.Flush();
    }
}
