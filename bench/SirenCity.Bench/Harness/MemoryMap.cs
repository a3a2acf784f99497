using System.Globalization;
using System.Runtime.InteropServices;

namespace SirenCity.Bench.Harness;

/// <summary>
/// Where the resident memory of this process sits: /proc/self/smaps summed by mapping (each shared
/// library, the managed heap's anonymous regions and the rest of the anonymous memory), and the
/// runtime's own view of the managed heap.
/// </summary>
public static partial class MemoryMap
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 MallocInfo();

    public static void Print(int top = 14)
    {
        var byName = new Dictionary<string, long>();
        string name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                name = parts.Length >= 6 ? Path.GetFileName(parts[5].Trim()) : "[anonymous]";
                if (name.Length == 0) name = parts[5].Trim();
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                long kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                byName[name] = byName.GetValueOrDefault(name) + kb;
            }
        }
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine($"  resident by mapping (MB), total {byName.Values.Sum() / 1024.0:F1}; managed heap {gc.HeapSizeBytes / 1048576.0:F1} MB, committed {gc.TotalCommittedBytes / 1048576.0:F1} MB");
        var m = MallocInfo();
        Console.WriteLine($"  malloc: in use {m.Uordblks / 1048576.0:F1} MB, free in arenas {m.Fordblks / 1048576.0:F1} MB, mapped blocks {m.Hblkhd / 1048576.0:F1} MB ({m.Hblks}), arenas {m.Arena / 1048576.0:F1} MB");
        foreach (var (n, kb) in byName.OrderByDescending(p => p.Value).Take(top))
            Console.WriteLine($"    {kb / 1024.0,7:F1}  {n}");
    }

    /// <summary>
    /// The reference for the session's memory: the minimal Raylib-cs window (runtime, window, driver)
    /// started, left to present frames for three seconds, and its high-water resident set read.
    /// </summary>
    public static int MinimalWindow(string executable, string output)
    {
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        Thread.Sleep(3000);
        double peak = double.NaN;
        foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                peak = double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        process.Kill();
        process.WaitForExit();
        new Figure("minimal-window-rss", "MB", [peak]).AppendTo(output);
        Console.WriteLine($"minimal window: peak resident {peak:F1} MB");
        return 0;
    }
}
