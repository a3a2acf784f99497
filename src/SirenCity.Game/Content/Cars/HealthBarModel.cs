using System.Numerics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Content.Cars;

/// <summary>The floating health bar over a car: a dark back and the bar in front of it, whose local scale x is its width.</summary>
public static class HealthBarModel
{
    /// <summary>Builds the bar's objects above the car and returns the bar itself (what the health components shrink).</summary>
    public static GameObject Build(GameObject root, float height, Vector3 frameScale, Vector3 backScale, Vector3 barScale, Material fill)
    {
        var frame = root.CreateChild("HealthBarFrame");
        frame.Transform.LocalPosition = new Vector3(0, height, 0);
        frame.Transform.LocalScale = frameScale;
        var back = frame.CreateChild("HealthBarBack");
        back.Transform.LocalScale = backScale;
        back.AddComponent(new MeshFilter { Mesh = UnitBox });
        back.AddComponent(new MeshRenderer { Material = Back });
        var bar = frame.CreateChild("HealthBar");
        bar.Transform.LocalPosition = new Vector3(0, 0, 0.02f);
        bar.Transform.LocalScale = barScale;
        bar.AddComponent(new MeshFilter { Mesh = UnitBox });
        bar.AddComponent(new MeshRenderer { Material = fill });
        return bar;
    }

    private static readonly Mesh UnitBox = MeshBuilder.UnitBox("HealthBarBox");
    private static readonly Material Back = new("HealthBarBack", new Rgba(20, 20, 20)) { Emission = 0.3f };
}
