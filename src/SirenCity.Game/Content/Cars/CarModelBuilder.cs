using System.Numerics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Content.Cars;

/// <summary>The visible parts of a car: body, lamps, four wheel objects and (for police cars) the light bar.</summary>
public sealed record CarParts(GameObject Root, GameObject Body, Transform[] FrontWheels, Transform[] RearWheels, GameObject? LightBar);

/// <summary>Builds the visible model of a car under an object.</summary>
public static class CarModelBuilder
{
    /// <summary>Glows at night; lit normally by day.</summary>
    private static readonly Material LampMaterial = new("CarLamps", Rgba.White) { EmissiveAtNight = true, Emission = 1f };

    public static CarParts Build(GameObject root, CarLook look, bool lightBar)
    {
        var body = root.CreateChild("Body");
        body.AddComponent(new MeshFilter { Mesh = CarMeshes.Body(look) });
        body.AddComponent(new MeshRenderer { CastsShadow = true });
        var lamps = body.CreateChild("Lamps");
        lamps.AddComponent(new MeshFilter { Mesh = CarMeshes.LampsOf(look) });
        lamps.AddComponent(new MeshRenderer { Material = LampMaterial });

        var wheelMesh = CarMeshes.Wheel(look.WheelRadius);
        float x = look.Track / 2f, z = look.WheelBase / 2f, y = look.WheelRadius;
        Transform Wheel(string name, Vector3 at)
        {
            var w = root.CreateChild(name);
            w.Transform.LocalPosition = at;
            w.AddComponent(new MeshFilter { Mesh = wheelMesh });
            w.AddComponent(new MeshRenderer());
            return w.Transform;
        }
        // Left is +X in the car's own frame.
        var front = new[] { Wheel("WheelFL", new(x, y, z)), Wheel("WheelFR", new(-x, y, z)) };
        var rear = new[] { Wheel("WheelRL", new(x, y, -z)), Wheel("WheelRR", new(-x, y, -z)) };

        GameObject? bar = null;
        if (lightBar)
        {
            bar = root.CreateChild("LightBar");
            bar.Transform.LocalPosition = CarMeshes.RoofCenter(look);
            bar.AddComponent(new MeshFilter { Mesh = CarMeshes.LightBar });
            bar.AddComponent(new MeshRenderer());
        }
        return new CarParts(root, body, front, rear, bar);
    }
}
