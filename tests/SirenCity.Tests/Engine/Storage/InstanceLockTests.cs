/*
 * Checks how InstanceLock.TryAcquire tells a folder locked by another holder from a folder it
 * cannot use, on a real temporary folder that Dispose removes after each test.
 */
using SirenCity.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Engine.Storage;

public class InstanceLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_second_lock_on_the_same_folder_is_refused_until_the_first_is_released()
    {
        Assert.Equal(InstanceLockStatus.Acquired, InstanceLock.TryAcquire(folder.Path, out var first, out _));
        // Leaving this block disposes the first lock, and the attempt after it shows that disposal
        // is enough to free the folder.
        using (first)
        {
            var status = InstanceLock.TryAcquire(folder.Path, out var second, out string? message);
            Assert.Equal(InstanceLockStatus.HeldByAnotherInstance, status);
            Assert.Null(second);
            Assert.Contains("Another copy of Siren City is already running", message);
            Assert.Contains(folder.Path, message);
        }
        Assert.Equal(InstanceLockStatus.Acquired, InstanceLock.TryAcquire(folder.Path, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_missing_folder_makes_the_lock_unavailable_not_taken()
    {
        // The subfolder is never created, so this also shows that TryAcquire does not create it
        // but reports Unavailable.
        var status = InstanceLock.TryAcquire(Path.Combine(folder.Path, "missing"), out var held, out string? message);
        Assert.Equal(InstanceLockStatus.Unavailable, status);
        Assert.Null(held);
        Assert.Contains("cannot be written", message);
    }
}
