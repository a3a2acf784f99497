using Raylib_cs;

namespace SirenCity.Desktop;

/// <summary>Saves what is on screen as a PNG (called before the frame is shown).</summary>
public static class Screenshots
{
    /// <summary>Default file for a player's screenshot: screenshots/siren-city-YYYYmmdd-HHMMSS.png in the data dir.</summary>
    public static string DefaultPath(string dataDir, DateTime localTime) =>
        Path.Combine(dataDir, "screenshots", $"siren-city-{localTime:yyyyMMdd-HHmmss}.png");

    public static bool Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
