namespace SirenCity.Engine.Storage;

/// <summary>The desktop families whose data folder conventions differ.</summary>
public enum HostPlatform
{
    /// <summary>Linux and other Unix-like systems (XDG folders).</summary>
    Linux,
    Windows,
    MacOS,
}
