namespace SirenCity.Engine.Scenes;

/// <summary>
/// A scene asset copied into the scene at a position and rotation (explosions, particles).
/// The builder fills the given root (which is inactive while being built).
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;
    internal Action<GameObject> Build { get; } = build;
}
