using System.Numerics;
using SirenCity.Game.Content.Cars;
using Xunit;

namespace SirenCity.Tests.Game.Content.Cars;

public class CarMeshesTests
{
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.36f)]
    public void A_far_wheel_fills_the_same_room_about_the_same_axle_with_under_half_the_triangles(float radius)
    {
        var wheel = CarMeshes.Wheel(radius);
        var far = wheel.Coarse;
        Assert.NotNull(far);
        Assert.Equal(CarMeshes.FarWheelPixels, wheel.CoarseBelowPixels);
        Assert.True(far.TriangleCount * 2 < wheel.TriangleCount, $"{far.TriangleCount} of {wheel.TriangleCount} triangles");
        // Swapping one for the other as a car drives off must not make the wheel jump or change size:
        // the same box to within a few centimetres on every axis (the rims' corners and the spokes' ends).
        var (min, max) = wheel.Bounds;
        var (farMin, farMax) = far.Bounds;
        Assert.True(Vector3.Distance(min, farMin) < 0.03f && Vector3.Distance(max, farMax) < 0.03f,
            $"near {min}..{max}, far {farMin}..{farMax}");
    }
}
