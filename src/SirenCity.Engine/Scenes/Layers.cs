namespace SirenCity.Engine.Scenes;

/// <summary>The project's render layers, by number and name. Cameras show or leave out layers by mask.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int EyeCamLayer = 8;
    public const int MinimapOnly = 9;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var n = new string[32];
        n[Default] = "Default";
        n[UI] = "UI";
        n[EyeCamLayer] = "EyeCamLayer";
        n[MinimapOnly] = "MinimapOnly";
        return n;
    }

    /// <summary>Number of the layer with this name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string? LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : null;

    public static uint Mask(int layer) => 1u << layer;
    public const uint Everything = uint.MaxValue;
}
