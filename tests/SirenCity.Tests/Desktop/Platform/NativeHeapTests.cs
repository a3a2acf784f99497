using System.Runtime.InteropServices;
using SirenCity.Desktop.Platform;
using Xunit;

namespace SirenCity.Tests.Desktop.Platform;

public sealed class NativeHeapTests
{
    [LinuxFact("the C heap is tuned only where the C library is glibc, as on this machine's Linux")]
    public void TunesTheHeapAndGivesBackAFreedHeapOnGlibc()
    {
        Assert.True(NativeHeap.Available);
        // Both settings taken: glibc refuses an option it does not know.
        Assert.True(NativeHeap.Tune());
        // Many small blocks (below the size glibc maps on its own) freed together leave free pages
        // inside the heap; the trim must be able to hand them back, and must be safe to call again.
        var blocks = new nint[20_000];
        for (int i = 0; i < blocks.Length; i++) blocks[i] = Marshal.AllocHGlobal(1000);
        foreach (var block in blocks) Marshal.FreeHGlobal(block);
        Assert.True(NativeHeap.Trim());
        NativeHeap.Trim();
    }
}
