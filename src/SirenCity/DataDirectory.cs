namespace SirenCity;

/// <summary>
/// Where the game keeps its saved data, log and screenshots: the --data-dir option, else the
/// SIRENCITY_DATA_DIR variable, else the platform's usual place for application data.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "SIRENCITY_DATA_DIR";

    public static string Resolve(string? option, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        string home = environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            var appData = environment("APPDATA");
            if (string.IsNullOrEmpty(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, "SirenCity");
        }
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "SirenCity");
        var xdg = environment("XDG_DATA_HOME");
        // XDG asks for an absolute path; a relative one is ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "siren-city");
        return Path.Combine(home, ".local", "share", "siren-city");
    }
}
