namespace SirenCity.Engine.Storage;

/// <summary>Where a saved file's values came from when it was opened.</summary>
public enum LoadSource
{
    /// <summary>No usable file: every key reads its default.</summary>
    Defaults,
    Main,
    /// <summary>The main file was missing or damaged; the copy kept by the last save was used.</summary>
    Backup,
}
