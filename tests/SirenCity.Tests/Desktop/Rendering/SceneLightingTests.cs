using System.Numerics;
using SirenCity.Desktop.Rendering;
using Xunit;

namespace SirenCity.Tests.Desktop.Rendering;

public sealed class SceneLightingTests
{
    [Fact]
    public void Sun_direction_is_taken_as_pointing_at_the_sun_whichever_way_it_is_given()
    {
        var down = SceneLighting.TowardsSun(new Vector3(0.3f, -1f, 0.2f));
        var up = SceneLighting.TowardsSun(new Vector3(-0.3f, 1f, -0.2f));
        Assert.True(down.Y > 0.9f && Vector3.Distance(down, up) < 1e-5f);
    }
}
