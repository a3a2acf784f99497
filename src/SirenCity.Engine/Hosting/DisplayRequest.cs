namespace SirenCity.Engine.Hosting;

/// <summary>Graphics presets: what the renderer may spend on shadows, particles and view distance.</summary>
public enum GraphicsQuality { Low, Medium, High }

/// <summary>
/// What the game wants of the window and renderer: full screen or a window of a size, vsync, a frame-rate
/// cap, the graphics preset and whether the mouse cursor shows. The game writes it; a window backend reads
/// it every frame and applies what changed (compare <see cref="Revision"/>). Headless hosts ignore it.
/// </summary>
public sealed class DisplayRequest
{
    private bool fullscreen;
    private int windowWidth = 1280;
    private int windowHeight = 720;
    private bool vSync = true;
    private int frameRateCap = 60;
    private GraphicsQuality quality = GraphicsQuality.High;
    private bool cursorVisible = true;

    /// <summary>Goes up by one on every change of a window setting (fullscreen, size, vsync, cap, quality).</summary>
    public int Revision { get; private set; }

    /// <summary>Full screen at the desktop's resolution; false: a window of <see cref="WindowWidth"/> x <see cref="WindowHeight"/>.</summary>
    public bool Fullscreen { get => fullscreen; set => Change(ref fullscreen, value); }

    public int WindowWidth { get => windowWidth; set => Change(ref windowWidth, Math.Max(320, value)); }

    public int WindowHeight { get => windowHeight; set => Change(ref windowHeight, Math.Max(180, value)); }

    public bool VSync { get => vSync; set => Change(ref vSync, value); }

    /// <summary>Frames per second at most; 0 = unlimited.</summary>
    public int FrameRateCap { get => frameRateCap; set => Change(ref frameRateCap, Math.Max(0, value)); }

    public GraphicsQuality Quality { get => quality; set => Change(ref quality, value); }

    /// <summary>Shows the mouse cursor. Read every frame; not counted in <see cref="Revision"/>.</summary>
    public bool CursorVisible { get => cursorVisible; set => cursorVisible = value; }

    /// <summary>Sun shadows are drawn (medium and high).</summary>
    public bool Shadows => quality != GraphicsQuality.Low;

    /// <summary>Share of particles emitted: a weak machine keeps its frame rate in rain and explosions.</summary>
    public float ParticleScale => quality switch
    {
        GraphicsQuality.Low => 0.35f,
        GraphicsQuality.Medium => 0.7f,
        _ => 1f,
    };

    /// <summary>How far the main camera sees, in metres.</summary>
    public float DrawDistance => quality switch
    {
        GraphicsQuality.Low => 260f,
        GraphicsQuality.Medium => 520f,
        _ => 900f,
    };

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Revision++;
    }
}
