using SirenCity.Engine.Audio;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Effects;

/// <summary>Plays the crunch of metal when the car runs into something (not more often than every 0.3 s).</summary>
public sealed class CrashSound : Component
{
    public AudioSource? Source;

    private double last = double.NegativeInfinity;

    public override void OnCollisionEnter(Collision collision)
    {
        if (Source == null || collision.GameObject.Name == GameCatalogue.GroundObject) return;
        double now = Engine.Time.Time;
        if (now - last < 0.3) return;
        last = now;
        Source.Play();
    }
}
