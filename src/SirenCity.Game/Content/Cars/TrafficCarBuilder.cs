using System.Numerics;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Content.City;
using SirenCity.Game.Effects;
using SirenCity.Game.Progress;
using SirenCity.Game.Pursuit;
using SirenCity.Game.Traffic;

namespace SirenCity.Game.Content.Cars;

/// <summary>
/// Builds a civilian traffic car: its model, a dynamic body (rams push it about) with its box, the
/// lane driver, the health bar that counts every collision it has, and the tag "Enemy".
/// </summary>
public static class TrafficCarBuilder
{
    public static TrafficCar Build(GameObject parent, string name, CarLook look, GridNode from, GridNode to, float along, float cruiseSpeed, Template blast)
    {
        var root = parent.CreateChild(name);
        root.Tag = GameCatalogue.EnemyTag;
        var dir = RoadGraph.Direction(from, to);
        root.Transform.LocalPosition = RoadGraph.Position(from) + dir * along + RoadGraph.RightOf(dir) * CityLayout.LaneOffset + new Vector3(0f, 0.02f, 0f);
        root.Transform.LocalEulerAngles = new Vector3(0, MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI, 0);
        var parts = CarModelBuilder.Build(root, look, lightBar: false);

        root.AddComponent(new Rigidbody { Mass = 1100f, FreezeTilt = true, Friction = 0f, LinearDamping = 0f });
        root.AddComponent(new BoxCollider { Size = new Vector3(look.Width, 1.3f, look.Length), Center = new Vector3(0, 0.65f, 0) });
        var car = root.AddComponent(new TrafficCar { From = from, To = to, Next = to, CruiseSpeed = cruiseSpeed });
        root.AddComponent(new WheelVisuals { FrontWheels = parts.FrontWheels, RearWheels = parts.RearWheels, Radius = look.WheelRadius, WheelBase = look.WheelBase });

        var bar = HealthBarModel.Build(root, look.RoofHeight + 0.5f, new Vector3(2f, 0.7f, 1f), new Vector3(0.74f, 0.12f, 0.05f), new Vector3(0.7f, 0.09f, 0.05f), BarFill);
        root.AddComponent(new Heath_Check { health = bar, Blast = blast });
        return car;
    }

    // Amber, not the fleeing cars' red: these are not the ones to catch.
    private static readonly Material BarFill = new("TrafficBarFill", new Rgba(240, 180, 40)) { Emission = 0.7f };
}
