namespace SirenCity.Engine.Rendering;

/// <summary>How a mesh is shaded: a base colour (multiplied with vertex colours), and an emissive glow.</summary>
public sealed class Material
{
    public Material(string name, Rgba color) { Name = name; Color = color; }
    public string Name { get; }
    public Rgba Color { get; set; }
    /// <summary>0 = lit normally; 1 = full self-lit glow (lamps, windows at night).</summary>
    public float Emission { get; set; }
    /// <summary>Glows only when the scene is dark (street lamps and windows at night).</summary>
    public bool EmissiveAtNight { get; set; }
    public bool Transparent => Color.A < 255;
}
