namespace SirenCity.Desktop.Rendering;

/// <summary>
/// How the scene renderer hands its work to the driver. The game draws with the defaults; the bench
/// and the window tests pass others to compare (see bench/README.md).
/// </summary>
public sealed record RenderOptions
{
    public static readonly RenderOptions Default = new();

    /// <summary>
    /// Hand the driver finished opaque work early: every <see cref="FlushTriangles"/> triangles of the
    /// city and at the end of the views. A software rasteriser then draws while the rest is recorded.
    /// </summary>
    public bool Flush { get; init; } = true;

    public int FlushTriangles { get; init; } = 3000;

    /// <summary>Leave out chunk pieces whose faces all look away from the eye (the driver would cull them one by one).</summary>
    public bool SkipFacesLookingAway { get; init; } = true;

    /// <summary>
    /// Moving meshes whose bounds span fewer pixels than this on screen are not drawn (a wheel far down
    /// the street or on the minimap): the driver would work through all their vertices for a pixel or none.
    /// 0 draws them all.
    /// </summary>
    public float MinPixelsAcross { get; init; } = 1.5f;

    /// <summary>
    /// Where only a few meshes move under a still camera (the menu's turntable), draw only the part of
    /// the window they cover, on a window whose back buffer keeps the last frame (software GL).
    /// </summary>
    public bool PartialFrames { get; init; } = true;

    /// <summary>
    /// A street view draws a chunk of the city without its fine detail (<see cref="StaticChunks.FineDetail"/>)
    /// where that detail would be under this many pixels thick at the chunk's nearest point. 0 draws it all.
    /// </summary>
    public float FineDetailPixels { get; init; } = 1f;

    /// <summary>
    /// A framed top-down map (the minimap) copies the still city from a texture drawn now and then
    /// (<see cref="MinimapLayer"/>) instead of drawing it every frame.
    /// </summary>
    public bool MinimapLayer { get; init; } = true;

    /// <summary>
    /// A chunk of the city a point light reaches is drawn cell by cell (<see cref="LightCells"/>), each
    /// cell with the program for the lights that reach it, instead of the whole chunk with them all.
    /// </summary>
    public bool LightSpans { get; init; } = true;

    /// <summary>
    /// The ranges of a chunk's mesh a view keeps are handed to the driver in one multi-draw call instead
    /// of one call each (the same triangles in the same order).
    /// </summary>
    public bool MultiDraw { get; init; } = true;

    /// <summary>
    /// A moving mesh with a simpler look (<see cref="Engine.Rendering.Mesh.Coarse"/>) is drawn with it
    /// where it spans fewer pixels than its own threshold (a far car's wheels).
    /// </summary>
    public bool CoarseMeshes { get; init; } = true;
}
