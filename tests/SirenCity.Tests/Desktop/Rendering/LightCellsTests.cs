using System.Numerics;
using SirenCity.Desktop.Rendering;
using Xunit;

namespace SirenCity.Tests.Desktop.Rendering;

public sealed class LightCellsTests
{
    /// <summary>Small triangles, one per centre given, lying in the plane their facing looks along (x, z: where on the ground).</summary>
    private static (Vector3[] Positions, int[] Triangles) Faces(Facing facing, params (float X, float Z)[] centres)
    {
        var positions = new Vector3[centres.Length * 3];
        var triangles = new int[centres.Length * 3];
        for (int t = 0; t < centres.Length; t++)
        {
            var (x, z) = centres[t];
            Vector3[] corners = facing is Facing.PlusX or Facing.MinusX
                ? [new(x, 0, z - 1), new(x, 2, z), new(x, 0, z + 1)]
                : facing is Facing.PlusZ or Facing.MinusZ
                    ? [new(x - 1, 0, z), new(x, 2, z), new(x + 1, 0, z)]
                    : [new(x - 1, 0, z - 1), new(x, 0, z + 1), new(x + 1, 0, z - 1)];
            for (int v = 0; v < 3; v++) { positions[3 * t + v] = corners[v]; triangles[3 * t + v] = 3 * t + v; }
        }
        return (positions, triangles);
    }

    /// <summary>The triangles' numbers in the order they were left in.</summary>
    private static int[] Order(int[] triangles) => Enumerable.Range(0, triangles.Length / 3).Select(t => triangles[3 * t] / 3).ToArray();

    [Fact]
    public void Every_triangle_is_kept_once_and_each_span_holds_the_vertices_of_its_own()
    {
        var random = new Random(7);
        var centres = Enumerable.Range(0, 500).Select(_ => ((float)random.NextDouble() * 240 - 70, (float)random.NextDouble() * 130)).ToArray();
        foreach (var facing in Enum.GetValues<Facing>())
        {
            var (positions, triangles) = Faces(facing, centres);
            var spans = new List<LitSpan>();
            // The run starts 30 indices into its mesh.
            new LightCells().Order(facing, positions, triangles, 30, spans);

            Assert.Equal(Enumerable.Range(0, centres.Length), Order(triangles).Order());
            int next = 30;
            foreach (var span in spans)
            {
                Assert.Equal(next, span.First);
                Assert.True(span.Count > 0 && span.Count % 3 == 0);
                for (int i = span.First - 30; i < span.First - 30 + span.Count; i++)
                {
                    var p = positions[triangles[i]];
                    Assert.True(Vector3.Clamp(p, span.Min, span.Max) == p, $"{facing}: {p} outside its span's box {span.Min}..{span.Max}");
                }
                next += span.Count;
            }
            Assert.Equal(30 + triangles.Length, next);
            // 240 m by 130 m in cells of 25: 10 by 6 at most.
            Assert.InRange(spans.Count, 2, 10 * 6);
        }
    }

    [Theory]
    // +X walls are met from the +X side: the slab furthest along +X first; −X walls the other way.
    [InlineData("PlusX", new[] { 2, 0, 1, 3 })]
    [InlineData("MinusX", new[] { 3, 0, 1, 2 })]
    public void Walls_come_in_slabs_the_viewer_meets_first_first_and_a_cell_keeps_its_order(string facingName, int[] expected)
    {
        var facing = Enum.Parse<Facing>(facingName);
        // Two faces in one cell (x 30), listed in the order they must keep, one further along +X, one less.
        var (positions, triangles) = Faces(facing, (30f, 5f), (31f, 6f), (80f, 5f), (0f, 5f));
        var spans = new List<LitSpan>();
        new LightCells().Order(facing, positions, triangles, 0, spans);
        Assert.Equal(expected, Order(triangles));
        Assert.Equal(3, spans.Count);
    }

    [Fact]
    public void Ground_cells_come_row_by_row_each_row_back_the_way_the_last_came()
    {
        // Three cells in the first row (z 0), three in the next (z 30), given in an order of their own.
        var (positions, triangles) = Faces(Facing.Up, (60f, 30f), (0f, 0f), (60f, 0f), (0f, 30f), (30f, 0f), (30f, 30f));
        var spans = new List<LitSpan>();
        new LightCells().Order(Facing.Up, positions, triangles, 0, spans);
        // Row 0 west to east, row 1 east to west: each cell's neighbour in the order is its neighbour on the ground.
        Assert.Equal(new[] { 1, 4, 2, 0, 5, 3 }, Order(triangles));
    }

    [Theory]
    // A run a few metres across is one cell (one draw), wherever it lies on the grid.
    [InlineData(98f, 4f, 1)]
    [InlineData(-3f, 20f, 1)]
    // A city-wide run is cut into cells of 25 m too, never one cell for all that lies beyond the first few;
    // a run wider than 64 cells has 64, each a 64th of it or so.
    [InlineData(-768f, 1536f, 62)]
    [InlineData(-1500f, 3000f, 64)]
    public void A_run_is_cut_into_cells_of_a_quarter_chunk_and_never_more_than_64_an_axis(float from, float across, int expected)
    {
        var centres = Enumerable.Range(0, 200).Select(i => (from + across * i / 199f, 10f)).ToArray();
        var (positions, triangles) = Faces(Facing.Up, centres);
        var spans = new List<LitSpan>();
        new LightCells().Order(Facing.Up, positions, triangles, 0, spans);
        Assert.Equal(expected, spans.Count);
        foreach (var span in spans) Assert.True(span.Max.X - span.Min.X <= MathF.Max(LightCells.CellSize, across / 63f) + 2f, $"{span.Min}..{span.Max}");
    }
}
