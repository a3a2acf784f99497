using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Effects;

/// <summary>
/// Gives every obstacle present at start a twin child that draws the same mesh on the "EyeCamLayer"
/// render layer, so cameras can show or leave out the obstacles by layer.
/// </summary>
public sealed class ObstaclesMainCs : Component
{
    public const string TwinName = "DuplicatedObstacle";

    /// <summary>The objects tagged "Obstacle" when the component started.</summary>
    public List<GameObject> obstacles = new();
    /// <summary>Number of the render layer named "EyeCamLayer".</summary>
    public int eyeCamLayer;

    public override void Start()
    {
        obstacles = Engine.FindAllWithTag(GameCatalogue.ObstacleTag);
        eyeCamLayer = Layers.NameToLayer("EyeCamLayer");
        foreach (var obstacle in obstacles) AddTwin(obstacle);
    }

    // An obstacle without a mesh filter has nothing to draw, so it gets no twin.
    private void AddTwin(GameObject obstacle)
    {
        var source = obstacle.GetComponent<MeshFilter>();
        if (source == null) return;
        var mesh = source.Mesh;

        var twin = obstacle.Scene.Create(TwinName);
        twin.Transform.Position = obstacle.Transform.Position;
        twin.Transform.Rotation = obstacle.Transform.Rotation;
        // The local scale is copied while the twin is still a root, so attaching it keeps that as its
        // world scale even under a scaled parent.
        twin.Transform.LocalScale = obstacle.Transform.LocalScale;
        twin.SetParent(obstacle, keepWorld: true);

        var filter = twin.AddComponent(new MeshFilter());
        twin.AddComponent(new MeshRenderer());
        filter.Mesh = mesh;
        twin.Layer = eyeCamLayer;
        twin.Tag = TwinName;
    }
}
