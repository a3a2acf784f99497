namespace SirenCity.Engine.Storage;

/// <summary>
/// The few file operations the saved-data code needs, behind a seam so tests can cut writes short,
/// stop renames or fill the disk. Every member may throw the usual IO exceptions.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);

    /// <summary>Reads at most <paramref name="maxBytes"/> + 1 bytes, so a caller can tell a file that is too large.</summary>
    byte[] ReadAllBytes(string path, int maxBytes);

    /// <summary>Creates or truncates the file, writes the bytes and flushes them through to the disk.</summary>
    void WriteAndFlush(string path, ReadOnlySpan<byte> data);

    /// <summary>Creates a new file with these bytes, flushed to the disk; fails if anything already has that name.</summary>
    void WriteNew(string path, ReadOnlySpan<byte> data);

    /// <summary>Renames a file; fails if the destination exists.</summary>
    void Move(string source, string destination);

    /// <summary>
    /// Puts <paramref name="source"/> in place of <paramref name="destination"/> by rename, so a reader sees
    /// either the old or the new file. A destination that exists is kept as <paramref name="backup"/>;
    /// a missing destination makes this a plain rename.
    /// </summary>
    void Replace(string source, string destination, string backup);

    /// <summary>Deletes a file; a missing file is not an error.</summary>
    void Delete(string path);

    /// <summary>Full paths of the files in a directory matching a wildcard pattern.</summary>
    IReadOnlyList<string> ListFiles(string directory, string pattern);

    void CreateDirectory(string path);
}
