namespace SirenCity.Engine.Storage;

/// <summary>The real file system.</summary>
public sealed class DiskFileSystem : IFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path, int maxBytes)
    {
        // A pipe, a device or a socket under this name reports no length, and opening a pipe would wait
        // for a writer forever: such a name (like an empty file) reads as no bytes and is never opened.
        if (new FileInfo(path).Length == 0) return [];
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        int limit = maxBytes + 1;
        long length = stream.CanSeek ? stream.Length : limit;
        var data = new byte[(int)Math.Min(length, limit)];
        int read = 0;
        while (read < data.Length)
        {
            int n = stream.Read(data, read, data.Length - read);
            if (n == 0) break;
            read += n;
        }
        // The file can shrink between Length and the read; a file that grew is caught by the next read.
        if (read < data.Length) Array.Resize(ref data, read);
        else if (read < limit && stream.ReadByte() >= 0) Array.Resize(ref data, limit);
        return data;
    }

    public void WriteAndFlush(string path, ReadOnlySpan<byte> data)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        stream.Write(data);
        stream.Flush(flushToDisk: true);
    }

    public void WriteNew(string path, ReadOnlySpan<byte> data)
    {
        // CreateNew fails on any existing name, a link included, so nothing is written through one.
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
        stream.Write(data);
        stream.Flush(flushToDisk: true);
    }

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Replace(string source, string destination, string backup)
    {
        if (!File.Exists(destination))
        {
            File.Move(source, destination, overwrite: true);
            return;
        }
        try
        {
            File.Replace(source, destination, backup, ignoreMetadataErrors: true);
        }
        catch (PlatformNotSupportedException)
        {
            // Some file systems cannot replace in one call: keep a copy of the old file, then rename over it.
            File.Copy(destination, backup, overwrite: true);
            File.Move(source, destination, overwrite: true);
        }
    }

    public void Delete(string path) => File.Delete(path);

    public IReadOnlyList<string> ListFiles(string directory, string pattern) =>
        Directory.Exists(directory) ? Directory.GetFiles(directory, pattern) : Array.Empty<string>();

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
