using System.Numerics;
using Raylib_cs;
using SirenCity.Engine.Rendering;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// The rounded frame of an inset view (the minimap), drawn straight into the window over the main
/// view. Before the inset's pass, its corners outside the rounded rectangle get the nearest depth, so
/// nothing of the inset lands there and the main view shows through; after it, the frame's outline.
/// (Drawing an inset into a texture of its own and then onto the screen makes a software driver
/// finish the inset before the frame can go on: most of what a minimap costs.)
/// </summary>
internal static class InsetFrame
{
    private const int ArcSegments = 8;

    /// <summary>
    /// Readies the current viewport (and scissor box) of w × h pixels for an inset pass: depth cleared,
    /// the corners outside the radius closed, the inside filled with the background colour.
    /// </summary>
    public static void Begin(int w, int h, float radius, Rgba background)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2f);
        Platform.GlClear.Depth();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        // Corners: depth only, at the near plane.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(0, 0, 0, 255);
        if (radius > 0)
        {
            Corner(w, h, 0, 0, radius, radius, MathF.PI);
            Corner(w, h, w, 0, w - radius, radius, 1.5f * MathF.PI);
            Corner(w, h, w, h, w - radius, h - radius, 0f);
            Corner(w, h, 0, h, radius, h - radius, 0.5f * MathF.PI);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);

        // The background at the far plane: it passes only where the corners left the cleared depth.
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(background.R, background.G, background.B, 255);
        Rlgl.Vertex3f(-1, -1, 1); Rlgl.Vertex3f(1, -1, 1); Rlgl.Vertex3f(1, 1, 1);
        Rlgl.Vertex3f(-1, -1, 1); Rlgl.Vertex3f(1, 1, 1); Rlgl.Vertex3f(-1, 1, 1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    /// <summary>
    /// The piece between a corner (cx, cy) of the viewport and the quarter circle around (ax, ay),
    /// from angle start on, in pixels with y down, as a fan from the corner at the near plane.
    /// </summary>
    private static void Corner(int w, int h, float cx, float cy, float ax, float ay, float start)
    {
        float r = MathF.Min(MathF.Abs(cx - ax), MathF.Abs(cy - ay));
        for (int i = 0; i < ArcSegments; i++)
        {
            float a0 = start + 0.5f * MathF.PI * i / ArcSegments, a1 = start + 0.5f * MathF.PI * (i + 1) / ArcSegments;
            Vertex(w, h, cx, cy);
            Vertex(w, h, ax + r * MathF.Cos(a0), ay + r * MathF.Sin(a0));
            Vertex(w, h, ax + r * MathF.Cos(a1), ay + r * MathF.Sin(a1));
        }
    }

    private static void Vertex(int w, int h, float x, float y) => Rlgl.Vertex3f(-1f + 2f * x / w, 1f - 2f * y / h, -1f);

    /// <summary>The outline around an inset drawn at dest (window pixels).</summary>
    public static void DrawOutline(Rectangle dest, float radius, float uiScale)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(dest.Width, dest.Height) / 2f);
        float roundness = radius <= 0 ? 0 : Math.Clamp(radius * 2f / MathF.Min(dest.Width, dest.Height), 0f, 1f);
        float thickness = MathF.Max(2f, 3f * uiScale);
        Raylib.DrawRectangleRoundedLinesEx(dest, roundness, 6, thickness, new Color(240, 244, 250, 235));
    }
}
