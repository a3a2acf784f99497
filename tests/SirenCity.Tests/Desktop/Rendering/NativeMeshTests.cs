/*
 * Checks how NativeMesh packs a normal and a glow pair into one uint each, by unpacking them here
 * as the driver would and comparing with what went in. The helpers fix the layout: x, y and z in
 * the three lowest bytes, emission in the low 16 bits and the night value in the high 16.
 */
using System.Numerics;
using SirenCity.Desktop.Rendering;
using Xunit;

namespace SirenCity.Tests.Desktop.Rendering;

public sealed class NativeMeshTests
{
    // As the driver reads a normalised signed byte and a normalised 16-bit fraction.
    private static Vector3 Normal(uint packed) => new(
        MathF.Max((sbyte)(packed & 0xFF) / 127f, -1f), MathF.Max((sbyte)(packed >> 8 & 0xFF) / 127f, -1f), MathF.Max((sbyte)(packed >> 16 & 0xFF) / 127f, -1f));

    private static Vector2 Glow(uint packed) => new((packed & 0xFFFF) / 65535f, (packed >> 16) / 65535f);

    public static TheoryData<float, float, float> AxisNormals => new()
    {
        { 1, 0, 0 }, { -1, 0, 0 }, { 0, 1, 0 }, { 0, -1, 0 }, { 0, 0, 1 }, { 0, 0, -1 },
        // Not of unit length: the direction is what is kept.
        { 0, 5, 0 }, { -0.25f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(AxisNormals))]
    public void The_citys_axis_normals_are_kept_exactly(float x, float y, float z)
    {
        var n = new Vector3(x, y, z);
        Assert.Equal(Vector3.Normalize(n), Normal(NativeMesh.PackNormal(n)));
    }

    [Fact]
    public void Any_other_normal_keeps_its_direction_to_within_a_degree()
    {
        var rng = new Random(7);
        for (int i = 0; i < 1000; i++)
        {
            var n = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1));
            var read = Vector3.Normalize(Normal(NativeMesh.PackNormal(n)));
            // One step is 1/127, so even a whole step lost on all three axes is an error of about
            // 0.0136, or 0.78 degrees.
            Assert.True(Vector3.Dot(n, read) > MathF.Cos(MathF.PI / 180f), $"{n} read back as {read}");
        }
        // Compared without normalising, since normalising a zero vector gives NaN.
        Assert.Equal(Vector3.Zero, Normal(NativeMesh.PackNormal(Vector3.Zero)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.85f, 1f, 0.85f, 1f)]
    [InlineData(0.3f, 0f, 0.3f, 0f)]
    [InlineData(1f, 1f, 1f, 1f)]
    // Glow runs from 0 to 1: what lies outside is held at the ends.
    [InlineData(1.5f, -2f, 1f, 0f)]
    public void The_glow_pair_is_kept_to_a_16_bit_step(float emission, float atNight, float expectedEmission, float expectedAtNight)
    {
        // 0.85 falls between two steps (0.85 · 65535 = 55704.75), hence the tolerance of one step.
        var read = Glow(NativeMesh.PackGlow(new Vector2(emission, atNight)));
        Assert.Equal(expectedEmission, read.X, 1f / 65535f);
        Assert.Equal(expectedAtNight, read.Y, 1f / 65535f);
    }
}
