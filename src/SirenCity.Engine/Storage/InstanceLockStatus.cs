namespace SirenCity.Engine.Storage;

public enum InstanceLockStatus
{
    Acquired,
    /// <summary>Another running copy of the game holds the folder.</summary>
    HeldByAnotherInstance,
    /// <summary>The lock file could not be made (folder missing or not writable).</summary>
    Unavailable,
}
