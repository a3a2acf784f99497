using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Menu;

/// <summary>Shows the illustration of the weather the player chose each time its screen opens (night when none is stored).</summary>
public sealed class WeatherArt : Component
{
    public ImageWidget? Image;
    public Sprite? Rain, Day, Night, Sunny;

    public override void OnEnable()
    {
        if (Image == null) return;
        Image.Sprite = Engine.Prefs.GetString(PrefKeys.Weather, PrefKeys.WeatherNight) switch
        {
            PrefKeys.WeatherRain => Rain,
            PrefKeys.WeatherDay => Day,
            PrefKeys.WeatherSuny => Sunny,
            _ => Night,
        } ?? Image.Sprite;
    }
}
