using System.Diagnostics;

namespace SirenCity.Engine.Packages.App;

/// <summary>
/// How an allowed web address is handed to the system browser: the address is one argument of the
/// system's opener, never part of a shell command line; on Windows the shell opens it. The opener is
/// named by its full path, so nothing in the working folder (or a relative PATH entry) can stand in for
/// it: on Linux xdg-open from the absolute folders of PATH, on macOS /usr/bin/open.
/// </summary>
public static class BrowserCommand
{
    public const string MacOpener = "/usr/bin/open";

    /// <summary>The command for <paramref name="url"/>, or null when the platform's opener cannot be found.</summary>
    public static ProcessStartInfo? For(string url, string platform) =>
        For(url, platform, Environment.GetEnvironmentVariable("PATH"), IsExecutableFile);

    public static ProcessStartInfo? For(string url, string platform, string? searchPath, Func<string, bool> isExecutable)
    {
        if (platform == LocalAppServices.Windows) return new ProcessStartInfo { FileName = url, UseShellExecute = true };
        string? opener = platform == LocalAppServices.MacOS ? MacOpener : FindOnPath("xdg-open", searchPath, isExecutable);
        if (opener is null || !isExecutable(opener)) return null;
        var info = new ProcessStartInfo { FileName = opener, UseShellExecute = false };
        info.ArgumentList.Add(url);
        return info;
    }

    /// <summary>The first absolute folder of PATH holding an executable of that name; empty and relative entries are skipped.</summary>
    public static string? FindOnPath(string name, string? searchPath, Func<string, bool> isExecutable)
    {
        if (string.IsNullOrEmpty(searchPath)) return null;
        foreach (var folder in searchPath.Split(Path.PathSeparator))
        {
            if (folder.Length == 0 || !Path.IsPathFullyQualified(folder)) continue;
            string candidate = Path.Combine(folder, name);
            if (isExecutable(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>A file that exists and may be run (on Unix: an execute bit is set).</summary>
    public static bool IsExecutableFile(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            if (OperatingSystem.IsWindows()) return true;
            return (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
