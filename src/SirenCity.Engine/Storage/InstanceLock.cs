namespace SirenCity.Engine.Storage;

/// <summary>
/// Keeps a second copy of the game from writing into the same data folder: an "instance.lock" file held
/// open without sharing for as long as the game runs. The operating system drops the lock when the
/// process ends, however it ends, so a crash never leaves the folder locked. The file itself stays.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    private FileStream? stream;

    private InstanceLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    public bool IsHeld => stream is not null;

    /// <summary>Tries to take the folder; on refusal <paramref name="message"/> says why in plain words.</summary>
    public static InstanceLockStatus TryAcquire(string directory, out InstanceLock? held, out string? message)
    {
        held = null;
        message = null;
        string path = Path.Combine(directory, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            held = new InstanceLock(stream, path);
            return InstanceLockStatus.Acquired;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            message = $"Another copy of Siren City is already running with the data folder {directory}.";
            return InstanceLockStatus.HeldByAnotherInstance;
        }
        catch (Exception e)
        {
            message = $"The data folder {directory} cannot be written ({e.Message}).";
            return InstanceLockStatus.Unavailable;
        }
    }

    /// <summary>
    /// The file is locked by another process: EWOULDBLOCK from flock (Linux 11, macOS 35), or a sharing or
    /// lock violation on Windows. Anything else (read-only disk, no permission) is not another copy.
    /// </summary>
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
