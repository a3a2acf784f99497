using BenchmarkDotNet.Running;

namespace SirenCity.Bench;

public static class Program
{
    /// <summary>"render" runs the windowed frame benchmark (a timed loop); anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return RenderFrameBench.Run();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
