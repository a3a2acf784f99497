using SirenCity.Engine.Storage;

namespace SirenCity.Tests.Engine.Storage;

/// <summary>
/// The real file system with faults on demand: a write cut after N bytes, a rename that never happens,
/// a full disk, a folder that cannot be written. "Dying" models a killed process: the fault leaves the
/// disk as it is and every later call fails, so nothing gets tidied up behind the test's back.
/// Writes skip the flush to the physical disk: these tests are about what a process leaves behind,
/// and thousands of disk flushes would only make them slow.
/// </summary>
internal sealed class FaultFileSystem : IFileSystem
{
    private readonly IFileSystem disk = DiskFileSystem.Instance;

    /// <summary>The next write stores only this many bytes, then the process dies.</summary>
    public int? CutWriteAfter { get; set; }

    /// <summary>With <see cref="CutWriteAfter"/>: the cut write reports success and the process goes on (a disk that lost the tail).</summary>
    public bool CutWriteLooksFine { get; set; }

    /// <summary>The next replace does nothing and the process dies.</summary>
    public bool DieBeforeRename { get; set; }

    /// <summary>The next replace only moves the old file to the backup name, then the process dies.</summary>
    public bool DieAfterBackup { get; set; }

    /// <summary>Every write stores half its bytes and then throws this (a full disk, a read-only folder).</summary>
    public Func<Exception>? WriteError { get; set; }

    public Func<Exception>? CreateDirectoryError { get; set; }

    public bool Dead { get; private set; }
    public int Writes { get; private set; }

    public bool FileExists(string path) { Alive(); return disk.FileExists(path); }

    public byte[] ReadAllBytes(string path, int maxBytes) { Alive(); return disk.ReadAllBytes(path, maxBytes); }

    public void WriteAndFlush(string path, ReadOnlySpan<byte> data)
    {
        Alive();
        Writes++;
        if (WriteError is not null)
        {
            Write(path, data[..(data.Length / 2)]);
            throw WriteError();
        }
        if (CutWriteAfter is int cut)
        {
            CutWriteAfter = null;
            Write(path, data[..Math.Min(cut, data.Length)]);
            if (CutWriteLooksFine) return;
            Die();
        }
        Write(path, data);
    }

    private static void Write(string path, ReadOnlySpan<byte> data)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(data);
    }

    public void WriteNew(string path, ReadOnlySpan<byte> data)
    {
        Alive();
        Writes++;
        if (WriteError is not null) throw WriteError();
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(data);
    }

    public void Move(string source, string destination) { Alive(); disk.Move(source, destination); }

    public void Replace(string source, string destination, string backup)
    {
        Alive();
        if (DieBeforeRename) Die();
        if (DieAfterBackup)
        {
            if (disk.FileExists(destination))
            {
                disk.Delete(backup);
                disk.Move(destination, backup);
            }
            Die();
        }
        disk.Replace(source, destination, backup);
    }

    public void Delete(string path) { Alive(); disk.Delete(path); }

    public IReadOnlyList<string> ListFiles(string directory, string pattern) { Alive(); return disk.ListFiles(directory, pattern); }

    public void CreateDirectory(string path)
    {
        Alive();
        if (CreateDirectoryError is not null) throw CreateDirectoryError();
        disk.CreateDirectory(path);
    }

    public static IOException DiskFull() => new("No space left on device", 28);

    public static UnauthorizedAccessException Denied() => new("Access to the path is denied.");

    private void Die()
    {
        Dead = true;
        throw new IOException("The process was killed.");
    }

    private void Alive()
    {
        if (Dead) throw new IOException("The process was killed.");
    }
}
