/*
 * Guards the drawn sprites against coming out empty or mixed up. A theory runs once for each
 * sprite that Sprites() yields and asks for enough solid pixels in more than one colour, while a
 * fact compares the sound icons and the weather cards with each other pixel by pixel.
 */
using SirenCity.Engine.Ui;
using SirenCity.Game.Content.Sprites;
using Xunit;

namespace SirenCity.Tests.Game.Content.Sprites;

public class SpriteArtTests
{
    public static IEnumerable<object[]> Sprites() =>
        new[]
        {
            SpriteArt.SoundOn, SpriteArt.SoundOff, SpriteArt.Lock, SpriteArt.Coin, SpriteArt.WeatherRain, SpriteArt.WeatherDay,
            SpriteArt.WeatherNight, SpriteArt.WeatherSunny, SpriteArt.ArrowLeft, SpriteArt.ArrowRight, SpriteArt.Pause,
            SpriteArt.SteeringWheel, SpriteArt.Siren, SpriteArt.GasPedal, SpriteArt.BrakePedal, SpriteArt.Play, SpriteArt.Gear,
            SpriteArt.Star, SpriteArt.Exit, SpriteArt.Home, SpriteArt.Restart, SpriteArt.Video,
        }.Concat(SpriteArt.Links).Concat(SpriteArt.CarSilhouettes).Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(Sprites))]
    public void EverySpriteHasAPicture(Sprite sprite)
    {
        int opaque = sprite.Pixels.Count(p => p.A > 200);
        // The integer division rounds down: a picture of 4096 pixels has a limit of 204, so 205
        // nearly solid ones pass and 204 fail.
        Assert.True(opaque > sprite.Pixels.Length / 20, $"{sprite.Name} shows something");
        // Alpha is levelled first, or the soft edges of a one-colour shape would count as further
        // colours.
        Assert.True(sprite.Pixels.Select(p => p with { A = 255 }).Distinct().Count() > 1, $"{sprite.Name} is not one flat colour");
    }

    [Fact]
    public void SoundIconsAndWeatherCardsDifferFromEachOther()
    {
        Assert.NotEqual(SpriteArt.SoundOn.Pixels, SpriteArt.SoundOff.Pixels);
        var cards = new[] { SpriteArt.WeatherRain, SpriteArt.WeatherDay, SpriteArt.WeatherNight, SpriteArt.WeatherSunny };
        // Starting b after a gives six pairs from four cards and never compares a card with
        // itself.
        for (int a = 0; a < cards.Length; a++)
            for (int b = a + 1; b < cards.Length; b++) Assert.NotEqual(cards[a].Pixels, cards[b].Pixels);
    }
}
