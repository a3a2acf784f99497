using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Rendering;

/// <summary>
/// Draws the object's <see cref="MeshFilter"/> mesh with a material on the object's layer. Static
/// renderers never move: the backend merges them into chunk meshes once per scene.
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>Null draws in the mesh's vertex colours (or plain white).</summary>
    public Material? Material { get; set; }
    public bool IsStatic
    {
        get => isStatic;
        set { if (isStatic == value) return; isStatic = value; GameObject?.Touch(); }
    }

    public bool CastsShadow
    {
        get => castsShadow;
        set { if (castsShadow == value) return; castsShadow = value; GameObject?.Touch(); }
    }

    private bool isStatic, castsShadow;

    /// <summary>
    /// The mesh looks the same however far it is turned about its own up axis (a round turntable): a
    /// frame in which it only turned that way shows it as the frame before did.
    /// </summary>
    public bool RoundAboutUp { get; set; }

    /// <summary>
    /// Above 0: a small detail, drawn only while the camera is within this many metres of the edge of
    /// its bounds. 0: drawn as far as the camera sees.
    /// </summary>
    public float DetailDistance { get; set; }
}
