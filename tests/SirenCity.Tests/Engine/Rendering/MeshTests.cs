/*
 * Tests meshes that can drop their vertex data and have it made again by a callback when it is
 * next read. AllowRelease has to come before Release, and the remade mesh must match the released
 * one.
 */
using System.Numerics;
using SirenCity.Engine.Rendering;
using Xunit;

namespace SirenCity.Tests.Engine.Rendering;

public sealed class MeshTests
{
    private static Mesh Block(Rgba colour) => new MeshBuilder().Box(new Vector3(1, 2, 3), new Vector3(4, 5, 6), colour).Build("Block");

    [Fact]
    public void A_released_mesh_keeps_its_counts_and_bounds_and_is_made_again_when_its_data_is_asked_for()
    {
        var mesh = Block(new Rgba(10, 20, 30));
        var original = (mesh.Positions, mesh.Normals, mesh.Colors, mesh.Indices);
        int remade = 0;
        mesh.AllowRelease(() => { remade++; return Block(new Rgba(10, 20, 30)); });

        mesh.Release();
        Assert.True(mesh.Released);
        // A box has 6 faces with 4 vertices and 2 triangles each. Asking for counts or bounds must
        // not bring the data back, which the remade count of 0 below confirms.
        Assert.Equal((24, 12, true), (mesh.VertexCount, mesh.TriangleCount, mesh.HasColors));
        Assert.Equal((new Vector3(-1, -0.5f, 0), new Vector3(3, 4.5f, 6)), mesh.Bounds);
        Assert.Equal(0, remade);

        // This first read runs the callback; the reads after it use the same remade data, so the
        // count ends at 1.
        Assert.Equal(original.Indices, mesh.Indices);
        Assert.Equal(original.Positions, mesh.Positions);
        Assert.Equal(original.Normals, mesh.Normals);
        Assert.Equal(original.Colors, mesh.Colors);
        Assert.False(mesh.Released);
        Assert.Equal(1, remade);
    }

    [Fact]
    public void Only_a_mesh_that_allows_it_is_released_and_one_made_again_differently_is_refused()
    {
        var kept = Block(Rgba.White);
        Assert.Throws<InvalidOperationException>(kept.Release);
        Assert.NotEmpty(kept.Positions);

        var mesh = Block(Rgba.White);
        mesh.AllowRelease(() => new MeshBuilder().Box(Vector3.Zero, Vector3.One, Rgba.White).Build("Other"));
        mesh.Release();
        // The other box has just as many vertices and triangles, so comparing counts alone would
        // not catch it.
        Assert.Throws<InvalidOperationException>(() => mesh.Positions);
    }
}
