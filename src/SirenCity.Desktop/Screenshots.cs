using Raylib_cs;

namespace SirenCity.Desktop;

/// <summary>
/// Saves what is on screen as a PNG (called before the frame is shown). The picture is encoded in memory
/// and written by the game itself: a player's screenshot is always a new file under a name of its own in
/// the data folder's screenshots folder (never through a link, never over another picture); an
/// automation target is written beside itself and renamed into place.
/// </summary>
public static class Screenshots
{
    public const string FolderName = "screenshots";

    /// <summary>Default file for a player's screenshot: screenshots/siren-city-YYYYmmdd-HHMMSS.png in the data dir.</summary>
    public static string DefaultPath(string dataDir, DateTime localTime) =>
        Path.Combine(dataDir, FolderName, $"siren-city-{localTime:yyyyMMdd-HHmmss}.png");

    /// <summary>
    /// Writes a player's screenshot as a new file: the default name, else the same with -2, -3 ... Returns
    /// the file written, or null with the reason.
    /// </summary>
    public static string? SaveNew(string dataDir, DateTime localTime, out string? problem)
    {
        problem = null;
        string folder = Path.Combine(dataDir, FolderName);
        try
        {
            if (new DirectoryInfo(folder).LinkTarget != null)
            {
                problem = $"{folder} is a link; screenshots are only written into the data folder itself";
                return null;
            }
            Directory.CreateDirectory(folder);
            byte[]? png = CapturePng();
            if (png == null)
            {
                problem = "the picture could not be encoded";
                return null;
            }
            string first = DefaultPath(dataDir, localTime);
            for (int n = 1; n < 1000; n++)
            {
                string path = n == 1 ? first : first[..^4] + "-" + n + ".png";
                try
                {
                    WriteNew(path, png);
                    return path;
                }
                catch (IOException) when (File.Exists(path) || new FileInfo(path).LinkTarget != null)
                {
                    // Taken (or something planted there): the next number.
                }
            }
            problem = "too many screenshots in this second";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        return null;
    }

    /// <summary>Saves the screen to an automation target (a --screenshot path), replacing what is there by rename.</summary>
    public static bool Save(string path)
    {
        string temp = path + ".tmp-" + Environment.ProcessId;
        try
        {
            byte[]? png = CapturePng();
            if (png == null) return false;
            WriteNew(temp, png);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private static void WriteNew(string path, byte[] data)
    {
        // CreateNew refuses any name that exists, a link or a pipe included.
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        file.Write(data);
    }

    private static unsafe byte[]? CapturePng()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            byte* data = Raylib.ExportImageToMemory(image, type, &size);
            if (data == null || size <= 0) return null;
            try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
            finally { Raylib.MemFree(data); }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
