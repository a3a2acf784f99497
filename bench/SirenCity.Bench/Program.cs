using BenchmarkDotNet.Running;
using SirenCity.Bench.Harness;

namespace SirenCity.Bench;

public static class Program
{
    /// <summary>
    /// "render" runs the windowed frame loop of <see cref="RenderFrameBench"/>; "probe" a quick look at a
    /// chase; anything else goes to BenchmarkDotNet.
    /// </summary>
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "render": return RenderFrameBench.Run();
            case "probe": return Probe.Run(windowed: args.Contains("--window"));
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
