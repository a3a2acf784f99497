using System.Numerics;
using SirenCity.Desktop.Rendering;
using Xunit;

namespace SirenCity.Tests.Desktop.Rendering;

public sealed class NearestFirstTests
{
    // Planes out of order, below and above zero, and two faces in the plane at 3 (listed first and last).
    private static readonly float[] Planes = [3f, -5f, 0f, 12.5f, -1.5f, 3f];

    /// <summary>One triangle per plane, its three vertices in that plane of the facing's axis; the triangle's number rides in the other coordinates.</summary>
    private static (Vector3[] Positions, int[] Triangles) Faces(Facing facing)
    {
        var positions = new Vector3[Planes.Length * 3];
        var triangles = new int[Planes.Length * 3];
        for (int t = 0; t < Planes.Length; t++)
        {
            for (int v = 0; v < 3; v++)
            {
                float p = Planes[t], a = t * 10 + v, b = v;
                positions[3 * t + v] = facing switch
                {
                    Facing.PlusX or Facing.MinusX => new Vector3(p, a, b),
                    Facing.PlusZ or Facing.MinusZ => new Vector3(a, b, p),
                    _ => new Vector3(a, p, b),
                };
                triangles[3 * t + v] = 3 * t + v;
            }
        }
        return (positions, triangles);
    }

    [Theory]
    // A face looking the positive way is seen from the positive side: the face furthest that way is met first.
    [InlineData("PlusX", new[] { 3, 0, 5, 2, 4, 1 })]
    [InlineData("PlusZ", new[] { 3, 0, 5, 2, 4, 1 })]
    [InlineData("Up", new[] { 3, 0, 5, 2, 4, 1 })]
    [InlineData("Roof", new[] { 3, 0, 5, 2, 4, 1 })]
    [InlineData("MinusX", new[] { 1, 4, 2, 0, 5, 3 })]
    [InlineData("MinusZ", new[] { 1, 4, 2, 0, 5, 3 })]
    [InlineData("Down", new[] { 1, 4, 2, 0, 5, 3 })]
    // Faces that look no one way have no order that suits every eye: they stay as they are.
    [InlineData("Mixed", new[] { 0, 1, 2, 3, 4, 5 })]
    public void Faces_come_nearest_first_for_every_eye_that_sees_them_and_a_plane_keeps_its_order(string facingName, int[] expected)
    {
        var facing = Enum.Parse<Facing>(facingName);
        var (positions, triangles) = Faces(facing);
        new NearestFirst().Order(facing, positions, triangles);
        for (int t = 0; t < expected.Length; t++)
            Assert.Equal(new[] { 3 * expected[t], 3 * expected[t] + 1, 3 * expected[t] + 2 }, triangles.AsSpan(3 * t, 3).ToArray());
    }

    [Fact]
    public void A_ray_from_an_eye_on_the_seen_side_meets_the_first_face_first()
    {
        // Two +X walls one behind the other, handed over far one first; an eye at x = 30 looks down -X through both.
        Vector3[] positions =
        [
            new(10, 0, -5), new(10, 5, 5), new(10, 0, 5),
            new(20, 0, -5), new(20, 5, 5), new(20, 0, 5),
        ];
        int[] triangles = [0, 1, 2, 3, 4, 5];
        new NearestFirst().Order(Facing.PlusX, positions, triangles);
        Assert.Equal(20f, positions[triangles[0]].X);
        Assert.Equal(10f, positions[triangles[3]].X);
    }

    [Theory]
    // A strip laid 2 cm in front of its wall, handed over after it, stays after it whichever way they look.
    [InlineData("PlusX", 10f, 10.02f)]
    [InlineData("MinusX", 10f, 9.98f)]
    [InlineData("Up", 0f, 0.02f)]
    public void Faces_a_hair_apart_keep_their_order(string facingName, float wall, float strip)
    {
        var facing = Enum.Parse<Facing>(facingName);
        Vector3 At(float along, float a, float b) => facing == Facing.Up ? new(a, along, b) : new(along, a, b);
        Vector3[] positions = [At(wall, 0, 0), At(wall, 1, 0), At(wall, 0, 1), At(strip, 0, 0), At(strip, 1, 0), At(strip, 0, 1)];
        int[] triangles = [0, 1, 2, 3, 4, 5];
        new NearestFirst().Order(facing, positions, triangles);
        Assert.Equal([0, 1, 2, 3, 4, 5], triangles);
    }

    [Fact]
    public void Faces_kilometres_apart_are_ordered_as_near_ones()
    {
        // Far more layers between them than are counted one by one: sorted by comparison, to the same order.
        float[] planes = [0f, 60_000f, -60_000f, 0f, 3f];
        var positions = new Vector3[planes.Length * 3];
        var triangles = new int[planes.Length * 3];
        for (int t = 0; t < planes.Length; t++)
            for (int v = 0; v < 3; v++) { positions[3 * t + v] = new Vector3(planes[t], t * 10 + v, v); triangles[3 * t + v] = 3 * t + v; }
        new NearestFirst().Order(Facing.PlusX, positions, triangles);
        Assert.Equal(new[] { 1, 4, 0, 3, 2 }, Enumerable.Range(0, planes.Length).Select(t => triangles[3 * t] / 3));
    }

    [Fact]
    public void Runs_longer_than_the_room_made_at_first_are_ordered_whole()
    {
        const int count = 10_000;
        var positions = new Vector3[count * 3];
        var triangles = new int[count * 3];
        for (int t = 0; t < count; t++)
            for (int v = 0; v < 3; v++) { positions[3 * t + v] = new Vector3(t % 97, v, t); triangles[3 * t + v] = 3 * t + v; }
        new NearestFirst().Order(Facing.PlusX, positions, triangles);
        for (int t = 1; t < count; t++)
            Assert.True(positions[triangles[3 * t]].X <= positions[triangles[3 * t - 3]].X);
        Assert.Equal(Enumerable.Range(0, count * 3), triangles.Order());
    }
}
