using System.Numerics;
using SirenCity.Engine.Audio;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Packages.PathMover;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Content.Looks;
using SirenCity.Game.Content.Scenes;
using SirenCity.Game.Effects;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Game.Pursuit;

namespace SirenCity.Game.Content.Cars;

/// <summary>
/// Builds a fleeing car: its model on a looping route, the speed governor, its health, a kinematic
/// body with its box, the minimap marker, the wreck (off until it is caught), a health bar and the
/// wreck smoke that its health shows when it dies.
/// </summary>
public static class FleeingCarBuilder
{
    /// <summary>
    /// Health 0 makes the first ram kill: the catch that rams a car also starts its wreck, which
    /// removes it 3 s later, so a car that needed a second ram in those 3 s could vanish without its
    /// death being counted, and the level could no longer be won.
    /// </summary>
    public const float StartHealth = 0f;
    public const float Damage = 1f;

    /// <summary>
    /// The path mover's speed unit, in metres per second. The level ceilings 12 … 25 become
    /// 18 … 37.5 m/s (65 … 135 km/h): a level-1 car is half as fast again as city traffic and far
    /// slower than every police car; level 10's outruns three of the four on the straight, so it is
    /// caught by cutting it off or in a corner.
    /// </summary>
    public const float SpeedUnit = 1.5f;

    /// <summary>
    /// Sideways grip of a fleeing car in a bend, m/s²: it brakes for a corner and takes the lane's
    /// 7 m radius at about 10 m/s, a little slower than a police car can, so the corners are where
    /// the police car gains.
    /// </summary>
    public const float CornerGrip = 15f;

    public static GameObject Build(GameObject parent, string name, int look, WaypointPath route, float startSpeed, Vector3 position, Vector3 direction, Template blast, Template particles, LevelSounds sounds)
    {
        var l = CarLooks.Fleeing[look];
        var root = parent.CreateChild(name);
        root.Tag = GameCatalogue.TargetTags[look];
        root.Transform.LocalPosition = position;
        root.Transform.LocalEulerAngles = new Vector3(0, MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI, 0);
        var parts = CarModelBuilder.Build(root, l, lightBar: false);

        root.AddComponent(new PathMover { Path = route, StartSpeed = startSpeed, UnitLength = SpeedUnit, CornerGrip = CornerGrip });
        root.AddComponent(new SpeedHandlerScript());
        var smoke = EffectObjects.WreckSmoke(root, l.RoofHeight);
        // The wreck smoke appears when the car dies: the bang and the reward chime go with it.
        smoke.AddComponent(new AudioSource { Clip = sounds.Explosion, PlayOnAwake = true, Volume = 0.9f });
        smoke.CreateChild("CoinChime").AddComponent(new AudioSource { Clip = sounds.Coin, PlayOnAwake = true, Volume = 0.7f, Spatial = false });
        root.AddComponent(new Enemies_Health { camera = smoke, EnemyHealth = StartHealth, DamageFector = Damage });
        root.AddComponent(new BoxCollider { Size = new Vector3(l.Width, 1.4f, l.Length), Center = new Vector3(0, 0.7f, 0) });
        root.AddComponent(new Rigidbody { IsKinematic = true, Mass = 1200f });
        root.AddComponent(new MinimapItem { Icon = MinimapIcon.Target, Color = new Rgba(236, 50, 50), Size = 13f });
        root.AddComponent(new EraseEnemy { Particles = particles, Enabled = false });
        root.AddComponent(new WheelVisuals { FrontWheels = parts.FrontWheels, RearWheels = parts.RearWheels, Radius = l.WheelRadius, WheelBase = l.WheelBase });

        var bar = HealthBarModel.Build(root, l.RoofHeight + 0.7f, new Vector3(3f, 1f, 1f), new Vector3(0.68f, 0.12f, 0.06f), new Vector3(0.64f, 0.09f, 0.06f), BarFill);
        root.AddComponent(new New_Health { health = bar, Blast = blast });
        return root;
    }

    private static readonly Material BarFill = new("HealthBarFill", new Rgba(230, 40, 40)) { Emission = 0.8f };
}
