using System.Numerics;
using SirenCity.Engine.Audio;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Content.Scenes;
using SirenCity.Game.Effects;
using SirenCity.Game.Progress;
using SirenCity.Game.Pursuit;

namespace SirenCity.Game.Content.Cars;

/// <summary>
/// Builds a drivable police car: model, body and box, the car controller with the player's controls,
/// the catch handler, the minimap marker and the light bar with its siren. Car n (1..4) gets its own
/// light-bar component type.
/// </summary>
public static class PoliceCarBuilder
{
    /// <summary>
    /// Top speeds of cars 1..4 (m/s), their acceleration from standstill (m/s²) and sideways grip (how
    /// fast a slide dies out, per second). The dearer cars are faster; the heavy Ranger is the slowest
    /// but holds the road best, the Highway is quick and loose. All four are faster than the fleeing
    /// cars of levels 1 to 8 at their ceiling (1.5 m/s a speed unit, see the fleeing cars); level 9's
    /// (33 m/s) is level with the Ranger, and level 10's (37.5 m/s) outruns all but the Interceptor.
    /// </summary>
    private static readonly float[] TopSpeeds = [34f, 38f, 33f, 37f];
    private static readonly float[] Accelerations = [15f, 18f, 14f, 17f];
    private static readonly float[] Grips = [11f, 12f, 13f, 10f];

    public static GameObject Build(GameObject parent, int number, IDriveInput input, TextWidget coinsText, LevelSounds sounds, CameraShake? shake = null)
    {
        var look = CarLooks.Police[number - 1];
        var root = parent.CreateChild($"PoliceCar{number}");
        root.Tag = GameCatalogue.PlayerTag;
        var parts = CarModelBuilder.Build(root, look, lightBar: true);

        root.AddComponent(new Rigidbody { Mass = 1400f });
        root.AddComponent(new BoxCollider { Size = new Vector3(look.Width, 1.3f, look.Length - 0.1f), Center = new Vector3(0, 0.65f, 0) });
        root.AddComponent(new CarController
        {
            Input = input,
            TopSpeed = TopSpeeds[number - 1],
            Acceleration = Accelerations[number - 1],
            Grip = Grips[number - 1],
            WheelRadius = look.WheelRadius,
            Wheelbase = look.WheelBase,
        });
        root.AddComponent(new PoliceCaught { CoinsText = coinsText });
        root.AddComponent(new MinimapItem { Icon = MinimapIcon.Player, Color = new Rgba(60, 140, 255), Size = 12f });
        root.AddComponent(new WheelVisuals { FrontWheels = parts.FrontWheels, RearWheels = parts.RearWheels, Radius = look.WheelRadius, WheelBase = look.WheelBase });

        var engine = root.AddComponent(new AudioSource { Clip = sounds.EngineHum, Loop = true, Volume = 0.3f });
        root.AddComponent(new EngineSound { Source = engine });
        var crash = root.CreateChild("CrashSound").AddComponent(new AudioSource { Clip = sounds.Crash, Volume = 0.8f });
        var sparks = root.CreateChild("ImpactSparks").AddComponent(new ParticleEmitter
        {
            Kind = ParticleKind.Sparks, Lifetime = 0.7f, StartSize = 0.16f, EndSize = 0.04f, Spread = 1f, Duration = 0.1f,
            StartColor = new Rgba(255, 240, 170), EndColor = new Rgba(255, 110, 20, 0), Gravity = new Vector3(0, -9f, 0), Enabled = false,
        });
        root.AddComponent(new CrashFeedback { Source = crash, Sparks = sparks, Shake = shake });

        var head = root.CreateChild("Headlights");
        head.Transform.LocalPosition = new Vector3(0, look.RideHeight + look.BodyHeight * 0.6f, look.Length / 2f + 1.5f);
        head.AddComponent(new LightComponent { Color = new Rgba(255, 244, 214), Intensity = 1.2f, Range = 20f, LampRadius = 0f });

        var bar = parts.LightBar!;
        var red = new List<LightComponent>();
        var blue = new List<LightComponent>();
        for (int k = 0; k < 2; k++)
        {
            red.Add(Lamp(bar, $"RedLamp{k + 1}", new Vector3(0.2f + 0.28f * k, LampHeight, 0), LampRed));
            blue.Add(Lamp(bar, $"BlueLamp{k + 1}", new Vector3(-0.2f - 0.28f * k, LampHeight, 0), LampBlue));
        }
        // Pressing the siren control enables this source; the H key plays and stops it.
        bar.AddComponent(new AudioSource { Clip = sounds.Siren, Loop = true, Volume = 0.55f, Enabled = true });
        PoliceLightBar lights = number switch
        {
            1 => new PoliceLights(),
            2 => new PoliceLightstwo(),
            3 => new PoliceLightsthird(),
            _ => new PoliceLightsfourth(),
        };
        lights.RedLights = red;
        lights.BlueLights = blue;
        bar.AddComponent(lights);
        var wash = bar.CreateChild("LightBarWash");
        wash.Transform.LocalPosition = new Vector3(0, LampHeight + 0.3f, 0);
        var washLight = wash.AddComponent(new LightComponent { Color = LampRed, Intensity = WashIntensity, Range = 18f, LampRadius = 0f, Enabled = false });
        wash.AddComponent(new LightBarWash { Bar = lights, Light = washLight, Red = LampRed, Blue = LampBlue });

        root.SetActive(false);
        return root;
    }

    // The lamps sit just above the lenses (whose tops are at 0.225 m) so the lens boxes do not hide
    // their glow from the chase camera; the colours are lighter than the lenses' so the flashes read
    // as red and blue on a dark street, where a deep blue glow hardly shows.
    private const float LampHeight = 0.27f;
    private static readonly Rgba LampRed = new(255, 40, 36);
    private static readonly Rgba LampBlue = new(40, 110, 255);
    // The street's light from the bar: a little under one lamp's, as it never goes dark.
    private const float WashIntensity = 2f;

    private static LightComponent Lamp(GameObject bar, string name, Vector3 at, Rgba color)
    {
        var o = bar.CreateChild(name);
        o.Transform.LocalPosition = at;
        // The lamp glows in the pattern; the light on the street is the bar's wash (LightBarWash).
        return o.AddComponent(new LightComponent { Color = color, Intensity = 2.5f, Range = 0f, LampRadius = 0.2f });
    }

    /// <summary>
    /// The siren control: switches the light bar as its own toggle does, and starts or stops the siren
    /// with it, so the sound follows the lights whichever way they were last switched.
    /// </summary>
    public static void ToggleSiren(GameObject car)
    {
        var bar = car.FindChild("LightBar");
        var lights = bar?.GetComponent<PoliceLightBar>();
        if (bar == null || lights == null) return;
        lights.Police();
        var source = bar.GetComponent<AudioSource>();
        if (source == null) return;
        if (lights.count == 1) { source.Enabled = true; source.Play(); }
        else source.Stop();
    }
}
