namespace SirenCity.Engine.Storage;

/// <summary>
/// Finds the folder that holds progress and settings: the command-line option, else the
/// SIRENCITY_DATA_DIR environment variable, else the platform's per-user data folder
/// ($XDG_DATA_HOME/siren-city or ~/.local/share/siren-city; %APPDATA%\SirenCity;
/// ~/Library/Application Support/SirenCity). Nothing is created here.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "SIRENCITY_DATA_DIR";

    public static DataDirectoryChoice Resolve(string? option) =>
        Resolve(option, Environment.GetEnvironmentVariable, CurrentPlatform());

    public static DataDirectoryChoice Resolve(string? option, Func<string, string?> environment, HostPlatform platform)
    {
        if (!string.IsNullOrWhiteSpace(option)) return new(Path.GetFullPath(option), "option", null);
        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return new(Path.GetFullPath(fromEnvironment), "environment", null);

        string? folder = platform switch
        {
            HostPlatform.Windows => Under(environment("APPDATA"), "SirenCity"),
            HostPlatform.MacOS => Under(environment("HOME"), "Library", "Application Support", "SirenCity"),
            _ => LinuxFolder(environment),
        };
        if (folder is not null) return new(folder, "platform", null);

        string missing = platform == HostPlatform.Windows ? "APPDATA" : "HOME";
        return new(null, "platform",
            $"No user folder is set ({missing} is empty), so progress and settings will not be saved this session. " +
            $"Start the game with --data-dir or {EnvironmentVariable} to choose a folder.");
    }

    public static HostPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows
        : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
        : HostPlatform.Linux;

    private static string? LinuxFolder(Func<string, string?> environment)
    {
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "siren-city");
        return Under(environment("HOME"), ".local", "share", "siren-city");
    }

    private static string? Under(string? root, params string[] parts) =>
        string.IsNullOrWhiteSpace(root) || !Path.IsPathRooted(root) ? null : Path.Combine([root, .. parts]);
}
