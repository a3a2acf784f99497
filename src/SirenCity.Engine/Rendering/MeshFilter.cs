using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Rendering;

/// <summary>Holds the mesh an object draws (shared, not copied).</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh
    {
        get => mesh;
        set { if (ReferenceEquals(mesh, value)) return; mesh = value; GameObject?.Touch(); }
    }

    private Mesh? mesh;
}
