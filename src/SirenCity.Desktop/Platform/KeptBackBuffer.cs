using Raylib_cs;

namespace SirenCity.Desktop.Platform;

/// <summary>
/// Whether the window's back buffer still holds the last frame after it is presented, so a frame may
/// draw only the part that changed. OpenGL promises nothing here: a GPU driver usually hands back an
/// older buffer, or one with nothing in it. A software driver on X11 draws into one buffer of its own
/// and copies it to the window, which keeps it. So it is only trusted on software GL, and only after
/// the window has shown it: a frame drawn whole leaves one bit of one corner pixel changed (the top
/// left's lowest red bit, which nobody can see), and the buffer is kept when the next frame finds that
/// pixel as it was left. <see cref="Checks"/> frames in a row must find it; one miss and the window is
/// always drawn whole.
/// </summary>
internal sealed unsafe class KeptBackBuffer
{
    /// <summary>Frames in a row that must find the mark before the buffer is trusted.</summary>
    public const int Checks = 3;

    private const uint Rgba = 0x1908, UnsignedByte = 0x1401;
    private delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;
    private bool resolved;
    private bool possible;
    private int found;
    private bool failed;
    private uint mark;
    private bool marked;
    private int markedAtHeight;

    /// <param name="softwareGl">The window is drawn by a software driver (<see cref="SoftwareGl.Likely"/>).</param>
    public KeptBackBuffer(bool softwareGl) => possible = softwareGl;

    /// <summary>True once the back buffer has been seen to keep the last frame.</summary>
    public bool Kept => possible && !failed && found >= Checks;

    /// <summary>Call first thing in a drawn frame: checks the mark the last frame left.</summary>
    public void AfterPresent(int windowHeight)
    {
        if (!marked) return;
        marked = false;
        if (windowHeight != markedAtHeight) return;
        if (Read(windowHeight) == mark) found++;
        else failed = true;
    }

    /// <summary>Call last thing in a frame drawn whole (before it is presented) while the answer is open.</summary>
    public void MarkWholeFrame(int windowHeight)
    {
        if (!possible || failed || found >= Checks || windowHeight <= 0) return;
        Rlgl.DrawRenderBatchActive();
        uint pixel = Read(windowHeight);
        mark = pixel ^ 1u;
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangle(0, 0, 1, 1, new Color((byte)(mark & 0xFF), (byte)((mark >> 8) & 0xFF), (byte)((mark >> 16) & 0xFF), (byte)(mark >> 24)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        // A window whose pixels do not take the mark (no alpha, another format) cannot answer.
        if (Read(windowHeight) != mark) { failed = true; return; }
        marked = true;
        markedAtHeight = windowHeight;
    }

    // The window's top-left pixel as RGBA bytes (GL counts rows from the bottom).
    private uint Read(int windowHeight)
    {
        if (!resolved)
        {
            readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)RaylibGl.Function("glReadPixels");
            resolved = true;
            if (readPixels == null) possible = false;
        }
        if (readPixels == null) return 0;
        uint pixel = 0;
        readPixels(0, windowHeight - 1, 1, 1, Rgba, UnsignedByte, &pixel);
        return pixel;
    }
}
