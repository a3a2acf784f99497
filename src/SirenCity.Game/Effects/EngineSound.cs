using SirenCity.Engine.Audio;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Effects;

/// <summary>The engine's hum on a driven car: louder and higher as the car goes faster, silent while the level is held.</summary>
public sealed class EngineSound : Component
{
    public AudioSource? Source;

    private CarController? car;

    public override void Start()
    {
        car = GetComponent<CarController>();
        if (Source != null && Source.Clip != null) Source.Play();
    }

    public override void Update()
    {
        if (car == null || Source == null) return;
        // A held level (pause, an ad or a dialog over it) is silent until it goes on.
        if (Engine.Time.IsHeld)
        {
            Source.Volume = 0f;
            return;
        }
        float share = Math.Clamp(MathF.Abs(car.ForwardSpeed) / MathF.Max(1f, car.TopSpeed), 0f, 1f);
        Source.Pitch = 0.7f + 1.1f * share;
        Source.Volume = 0.25f + 0.35f * share;
    }
}
