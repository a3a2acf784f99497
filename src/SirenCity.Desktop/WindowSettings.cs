namespace SirenCity.Desktop;

/// <summary>How the game window opens.</summary>
public sealed record WindowSettings
{
    public string Title { get; init; } = "Siren City";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    public bool Msaa { get; init; } = true;
    public bool Resizable { get; init; } = true;
    /// <summary>The instance part of the window's WM_CLASS on X11: the name the desktop entry is matched by.</summary>
    public string WindowClass { get; init; } = "siren-city";
}
