namespace SirenCity.Engine.Storage;

/// <summary>How the saved data of this run is kept.</summary>
public enum StorageMode
{
    /// <summary>Loaded from and saved to the data folder.</summary>
    Saved,
    /// <summary>Another copy of the game owns the folder: its data was loaded, nothing this run does is saved.</summary>
    ReadOnly,
    /// <summary>No usable folder: this run starts from what could be read (or defaults) and saves nothing.</summary>
    MemoryOnly,
}
