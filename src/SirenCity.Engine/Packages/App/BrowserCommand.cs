using System.Diagnostics;

namespace SirenCity.Engine.Packages.App;

/// <summary>
/// How an allowed web address is handed to the system browser: the address is one argument of the
/// system's opener (xdg-open, open), never part of a shell command line; on Windows the shell opens it.
/// </summary>
public static class BrowserCommand
{
    public static ProcessStartInfo For(string url, string platform)
    {
        if (platform == LocalAppServices.Windows) return new ProcessStartInfo { FileName = url, UseShellExecute = true };
        var info = new ProcessStartInfo
        {
            FileName = platform == LocalAppServices.MacOS ? "open" : "xdg-open",
            UseShellExecute = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }
}
