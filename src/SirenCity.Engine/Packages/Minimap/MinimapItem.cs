using System.Numerics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Packages.Minimap;

public enum MinimapIcon { Player, Target, Obstacle }

/// <summary>
/// A marker for its object on the minimap, until removed: when created it adds a child "MinimapMarker"
/// on the MinimapOnly layer (so only the map camera sees it), raised above the car: an arrow pointing
/// the object's way for the player, a disc for a target, a square for an obstacle.
/// </summary>
public sealed class MinimapItem : Component
{
    private Rgba color = Rgba.Red;
    private Material? material;

    public MinimapIcon Icon { get; set; } = MinimapIcon.Target;

    public Rgba Color
    {
        get => color;
        set
        {
            color = value;
            if (material != null) material.Color = value;
        }
    }

    /// <summary>Marker width in world units (the map shows 140 units across when small).</summary>
    public float Size { get; set; } = 7f;

    /// <summary>Height of the marker above the object.</summary>
    public float MarkerHeight { get; set; } = 25f;

    public bool IsRemoved { get; private set; }

    /// <summary>The marker object while there is one.</summary>
    public GameObject? Marker { get; private set; }

    public override void Awake()
    {
        if (IsRemoved) return;
        var marker = GameObject.CreateChild("MinimapMarker");
        marker.Layer = Layers.MinimapOnly;
        // Same size whatever the car's scale.
        var scale = GameObject.Transform.LossyScale;
        marker.Transform.LocalScale = new Vector3(Inverse(scale.X), Inverse(scale.Y), Inverse(scale.Z));
        marker.Transform.LocalPosition = new Vector3(0f, MarkerHeight * Inverse(scale.Y), 0f);
        material = new Material("MinimapMarker", color) { Emission = 1f };
        marker.AddComponent(new MeshFilter { Mesh = BuildMesh(Icon, Size) });
        marker.AddComponent(new MeshRenderer { Material = material });
        Marker = marker;
    }

    public override void OnEnable() => Marker?.SetActive(true);

    public override void OnDisable()
    {
        if (Marker != null && Marker.IsAlive) Marker.SetActive(false);
    }

    /// <summary>Takes the marker off the map at once.</summary>
    public void Remove()
    {
        IsRemoved = true;
        var marker = Marker;
        Marker = null;
        if (marker == null || !marker.IsAlive) return;
        marker.SetActive(false);
        Engine.Destroy(marker);
    }

    private static float Inverse(float s) => MathF.Abs(s) > 1e-6f ? 1f / s : 1f;

    /// <summary>A flat, upward-facing marker shape of the given width.</summary>
    public static Mesh BuildMesh(MinimapIcon icon, float size)
    {
        float h = size / 2f;
        return icon switch
        {
            MinimapIcon.Player => Flat("MinimapArrow",
                // Tip ahead (+Z), two back corners and a notch between them.
                [new(0f, 0f, h * 1.3f), new(h, 0f, -h), new(0f, 0f, -h * 0.4f), new(-h, 0f, -h)],
                [0, 1, 2, 0, 2, 3]),
            MinimapIcon.Obstacle => new MeshBuilder().QuadUp(Vector3.Zero, new Vector2(size, size), Rgba.White).Build("MinimapSquare"),
            _ => Disc(h),
        };
    }

    private static Mesh Disc(float radius)
    {
        const int segments = 20;
        var points = new Vector3[segments + 1];
        var indices = new int[segments * 3];
        points[0] = Vector3.Zero;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            points[i + 1] = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            indices[i * 3] = 0;
            indices[i * 3 + 1] = i + 1;
            indices[i * 3 + 2] = (i + 1) % segments + 1;
        }
        return Flat("MinimapDisc", points, indices);
    }

    /// <summary>A mesh in the XZ plane with every triangle turned to face up (+Y).</summary>
    private static Mesh Flat(string name, Vector3[] points, int[] indices)
    {
        var fixedIndices = (int[])indices.Clone();
        for (int i = 0; i < fixedIndices.Length; i += 3)
        {
            var a = points[fixedIndices[i]];
            var b = points[fixedIndices[i + 1]];
            var c = points[fixedIndices[i + 2]];
            if (Vector3.Cross(b - a, c - a).Y < 0f) (fixedIndices[i + 1], fixedIndices[i + 2]) = (fixedIndices[i + 2], fixedIndices[i + 1]);
        }
        var normals = new Vector3[points.Length];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh(name, points, normals, fixedIndices);
    }
}
