/*
 * Checks the lighting SceneLighting derives from the game's skyboxes. The weathers are compared
 * with each other more than with fixed numbers, so a look can be retuned as long as its character
 * holds. Each is then passed through ForMap, which must strip the effects that belong to weather.
 */
using System.Numerics;
using SirenCity.Desktop.Rendering;
using SirenCity.Game.Content.Looks;
using Xunit;

namespace SirenCity.Tests.Desktop.Rendering;

public sealed class SceneLightingTests
{
    [Fact]
    public void Sun_direction_is_taken_as_pointing_at_the_sun_whichever_way_it_is_given()
    {
        // The two inputs are exact opposites, so they must end as one direction. Its height is 1 /
        // √1.13, about 0.94, once scaled to unit length.
        var down = SceneLighting.TowardsSun(new Vector3(0.3f, -1f, 0.2f));
        var up = SceneLighting.TowardsSun(new Vector3(-0.3f, 1f, -0.2f));
        Assert.True(down.Y > 0.9f && Vector3.Distance(down, up) < 1e-5f);
    }

    [Fact]
    public void Each_weather_brings_its_own_look_and_the_map_keeps_none_of_it()
    {
        var day = SceneLighting.From(Skyboxes.Day);
        var sunny = SceneLighting.From(Skyboxes.Sunny);
        var rain = SceneLighting.From(Skyboxes.Rain);
        var night = SceneLighting.From(Skyboxes.Night);

        // Sunny: a lower, warmer, stronger sun than the day's, long sharp shadows and glare; the day keeps soft ones.
        Assert.True(sunny.SunDirection.Y < 0.45f && sunny.SunDirection.Y < day.SunDirection.Y - 0.3f, $"sun height {sunny.SunDirection.Y} against {day.SunDirection.Y}");
        // Red less blue stands for warmth; the gap must beat the day's by a clear 0.2.
        Assert.True(sunny.SunColor.X - sunny.SunColor.Z > day.SunColor.X - day.SunColor.Z + 0.2f, "a warmer sun");
        Assert.True(sunny.SunColor.X > day.SunColor.X);
        Assert.True(sunny.SunShadows && sunny.Glare > 0f);
        Assert.False(day.SunShadows);
        Assert.Equal(0f, day.Glare);
        Assert.True(Brightness(Skyboxes.Sunny.Zenith) > Brightness(Skyboxes.Day.Zenith), "a brighter sky");

        // Rain: wet streets, lamps dimly lit; night: lamps fully lit, dry streets; day and sunny: neither.
        Assert.Equal(1f, rain.Wetness);
        Assert.True(rain.LampsLit && rain.LampGlow is > 0f and < 1f);
        Assert.True(night.LampsLit && night.LampGlow == 1f && night.Wetness == 0f);
        Assert.False(day.LampsLit || sunny.LampsLit);
        Assert.Equal(0f, day.LampGlow);

        // Sunny brings shadows and glare, rain wetness and lit lamps, night lit lamps, so each
        // effect checked below is present in some input and its absence from the map means
        // something.
        foreach (var weather in new[] { day, sunny, rain, night })
        {
            var map = SceneLighting.ForMap(weather);
            Assert.False(map.SunShadows || map.LampsLit);
            Assert.Equal(0f, map.Glare + map.Wetness);
        }
    }

    /// <summary>
    /// A plain sum of the channels, not weighted for the eye: good for ranking two skies, not as a
    /// measure of light.
    /// </summary>
    private static float Brightness(SirenCity.Engine.Rendering.Rgba c) => c.R + c.G + c.B;
}
