using SirenCity.Bench.Harness;

namespace SirenCity.Bench;

public static class Program
{
    /// <summary>"session OUT": the bench's 10-level session (see Scenarios.Session), natively compiled.</summary>
    public static int Main(string[] args)
    {
        // As the game does first thing (SirenCity's Program.Main), so the memory figures are the game's.
        SirenCity.Desktop.Platform.NativeHeap.Tune();
        if (args is ["session", var output]) return Scenarios.Session(output, "session-peak-rss-native");
        Console.Error.WriteLine("usage: SirenCity.NativeSession session OUT");
        return 2;
    }
}
