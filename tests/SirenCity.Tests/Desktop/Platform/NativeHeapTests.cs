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
        Assert.True(NativeHeap.Tune());
        // Many small blocks (below the size glibc maps on its own) freed together leave free pages
        // inside the heap; the trim must be able to hand them back, and must be safe to call again.
        var blocks = new nint[20_000];
        for (int i = 0; i < blocks.Length; i++) blocks[i] = Marshal.AllocHGlobal(1000);
        foreach (var block in blocks) Marshal.FreeHGlobal(block);
        Assert.True(NativeHeap.Trim());
        NativeHeap.Trim();
    }

    [LinuxFact("the C heap is tuned only where the C library is glibc, as on this machine's Linux")]
    public void ABlockOfAMegabyteHasPagesOfItsOwnEvenAfterALargerOneWasFreed()
    {
        Assert.True(NativeHeap.Tune());
        // Left to itself glibc would carve blocks up to 4 MB from the heap once a 4 MB mapped block is freed.
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(4 << 20));
        foreach (int size in new[] { NativeHeap.OwnPagesFrom, 3 << 20 })
        {
            var block = Marshal.AllocHGlobal(size);
            try
            {
                // glibc marks a block with pages of its own in the size word just before it.
                Assert.True((Marshal.ReadInt64(block - 8) & 2) != 0, $"a block of {size} bytes is mapped on its own");
            }
            finally { Marshal.FreeHGlobal(block); }
        }
        var small = Marshal.AllocHGlobal(64 << 10);
        try { Assert.True((Marshal.ReadInt64(small - 8) & 2) == 0, "a 64 KB block comes from the heap"); }
        finally { Marshal.FreeHGlobal(small); }
    }
}
