using System.Numerics;
using SirenCity.Desktop.Rendering;
using Xunit;

namespace SirenCity.Tests.Desktop.Rendering;

public sealed class LightReachTests
{
    private static ShaderLight Light(Vector3 at, float range) => new() { Position = at, Color = new Vector3(3f), Range = range };

    /// <summary>The lit program's point-light term for a pixel at p facing the light, in single precision as the program works it out.</summary>
    private static float Term(in ShaderLight light, Vector3 p)
    {
        var d = light.Position - p;
        float lengthSquared = MathF.Max(Vector3.Dot(d, d), 1e-8f);
        float inverseDistance = 1f / MathF.Sqrt(lengthSquared);
        float att = Math.Clamp(1f - lengthSquared * inverseDistance * (1f / LightReach.RangeOf(light)), 0f, 1f);
        return light.Color.X * att * att;
    }

    [Theory]
    // A light inside the box, one whose range ends just past the box's face, and one that ends just short of it.
    [InlineData(5f, 1f, 5f, 20f, true)]
    [InlineData(-19.9f, 1f, 5f, 20f, true)]
    [InlineData(-20.1f, 1f, 5f, 20f, false)]
    // Off a corner: within range of both faces' planes, out of range of the corner itself (20 · √2 away).
    [InlineData(-14.2f, 1f, -14.2f, 20f, false)]
    [InlineData(-14f, 1f, -14f, 20f, true)]
    // A light of no range still lights what it touches (the program keeps 1 cm).
    [InlineData(0f, 1f, 5f, 0f, true)]
    [InlineData(-0.1f, 1f, 5f, 0f, false)]
    public void A_box_is_reached_where_any_of_it_is_within_the_lights_range(float x, float y, float z, float range, bool reached) =>
        Assert.Equal(reached, LightReach.Reaches(Light(new Vector3(x, y, z), range), new Vector3(0, 0, 0), new Vector3(25, 10, 25)));

    [Fact]
    public void A_box_left_out_gets_nothing_from_the_light_at_any_of_its_points()
    {
        // Lights around a box, from just past the margin to well away. Where one is left out, its term is 0
        // at the box's nearest point and all over the box, and a pixel placed a little outside by rounding
        // (up to nine tenths of the margin) gets nothing either.
        var random = new Random(3);
        var min = new Vector3(700, 0, -40);
        var max = new Vector3(725, 26, -15);
        int leftOut = 0;
        for (int i = 0; i < 4000; i++)
        {
            float range = 0.5f + (float)random.NextDouble() * 40f;
            var at = new Vector3(640 + (float)random.NextDouble() * 145, (float)random.NextDouble() * 40, -100 + (float)random.NextDouble() * 145);
            var light = Light(at, range);
            if (LightReach.Reaches(light, min, max)) continue;
            leftOut++;
            Assert.Equal(0f, Term(light, Vector3.Clamp(at, min, max)));
            for (int k = 0; k < 20; k++)
            {
                var slack = new Vector3(0.9f * LightReach.Margin);
                var p = min - slack + (max - min + 2 * slack) * new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());
                Assert.Equal(0f, Term(light, p));
            }
        }
        Assert.True(leftOut > 1000, "the lights are spread out enough to leave the box out often");
    }
}
