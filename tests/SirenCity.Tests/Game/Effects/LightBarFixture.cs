using SirenCity.Engine.Audio;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Game;

namespace SirenCity.Tests.Game.Effects;

/// <summary>A car with a siren and two red and two blue lamps, all lit as the scene starts, and a light bar component.</summary>
internal sealed class LightBarFixture<T> where T : Component
{
    public readonly TestHost Host;
    public T Bar = null!;
    public AudioSource Siren = null!;
    public List<LightComponent> Red = null!, Blue = null!;

    public LightBarFixture(Func<List<LightComponent>, List<LightComponent>, T> make, float frameSeconds = 1f / 60f)
    {
        Host = new TestHost(frameSeconds: frameSeconds);
        Host.Engine.Scenes.Register(1, "GamePlay", s =>
        {
            var car = s.Create("Police car");
            Siren = car.AddComponent(new AudioSource { Loop = true });
            Red = [Lamp(car, "Red 1"), Lamp(car, "Red 2")];
            Blue = [Lamp(car, "Blue 1"), Lamp(car, "Blue 2")];
            Bar = car.AddComponent(make(Red, Blue));
        });
        Host.Engine.Scenes.LoadNow(1);
    }

    private static LightComponent Lamp(GameObject car, string name) => car.CreateChild(name).AddComponent(new LightComponent());

    /// <summary>'R' red lit and blue dark, 'B' the other way, '-' all dark, '?' anything else.</summary>
    public char Lamps
    {
        get
        {
            bool red = Red.All(l => l.Enabled), blue = Blue.All(l => l.Enabled);
            bool redOff = Red.All(l => !l.Enabled), blueOff = Blue.All(l => !l.Enabled);
            return red && blueOff ? 'R' : blue && redOff ? 'B' : redOff && blueOff ? '-' : '?';
        }
    }

    /// <summary>The lamps after each of the next n frames.</summary>
    public string Run(int frames)
    {
        var seen = new char[frames];
        for (int k = 0; k < frames; k++)
        {
            Host.Frames(1);
            seen[k] = Lamps;
        }
        return new string(seen);
    }

    /// <summary>Presses H in the next frame and returns the lamps after it.</summary>
    public char PressH()
    {
        Host.Press(SirenCity.Engine.Input.Key.H);
        return Lamps;
    }
}
