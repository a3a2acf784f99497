using System.Numerics;
using SirenCity.Game.Content.City;
using Xunit;

namespace SirenCity.Tests.Game.Content.City;

public class CityModelTests
{
    [Fact]
    public void TheSameSeedBuildsTheSameCity()
    {
        var a = CityModel.Build(new Random(CityModel.DefaultSeed));
        var b = CityModel.Build(new Random(CityModel.DefaultSeed));
        Assert.Equal(a.TriangleCount, b.TriangleCount);
        Assert.Equal(a.Blocks.Count, b.Blocks.Count);
        for (int i = 0; i < a.Blocks.Count; i++)
        {
            Assert.Equal(a.Blocks[i].Solids, b.Blocks[i].Solids);
            for (int m = 0; m < a.Blocks[i].Meshes.Count; m++)
                Assert.Equal(a.Blocks[i].Meshes[m].Mesh.Positions, b.Blocks[i].Meshes[m].Mesh.Positions);
        }
        Assert.Equal(a.Obstacles, b.Obstacles);

        var other = CityModel.Build(new Random(CityModel.DefaultSeed + 1));
        Assert.NotEqual(a.Blocks.SelectMany(x => x.Solids), other.Blocks.SelectMany(x => x.Solids));
    }

    [Fact]
    public void TheCityIsAboutOneAndAHalfKilometresSquareWithSaneGeometry()
    {
        var city = CityModel.ForSeed(CityModel.DefaultSeed);
        Assert.InRange(2 * CityLayout.HalfExtent, 1400f, 1600f);
        Assert.Equal((CityLayout.Lines - 1) * (CityLayout.Lines - 1), city.Blocks.Count);
        Assert.InRange(city.TriangleCount, 20_000, 400_000);
        Assert.Equal(4, city.Walls.Count);
        var heights = city.Blocks.SelectMany(b => b.Solids).Where(s => s.Name.Contains("Building")).Select(s => s.Size.Y).ToList();
        Assert.True(heights.Max() > 3 * heights.Min(), "buildings vary in height");
        Assert.Contains(city.Blocks, b => b.Solids.Any(s => s.Name.EndsWith("_Fountain")));
    }

    [Fact]
    public void BuildingsStandOffTheRoadsAndObstaclesOnTheShoulders()
    {
        var city = CityModel.ForSeed(CityModel.DefaultSeed);
        foreach (var solid in city.Blocks.SelectMany(b => b.Solids))
        {
            var h = solid.Size / 2f;
            foreach (var corner in new[] { new Vector3(-h.X, 0, -h.Z), new Vector3(h.X, 0, -h.Z), new Vector3(-h.X, 0, h.Z), new Vector3(h.X, 0, h.Z) })
                Assert.False(RoadGraph.IsOnRoad(solid.Center + corner * 0.999f, 0.01f), $"{solid.Name} keeps off the road");
        }
        Assert.NotEmpty(city.Obstacles);
        foreach (var o in city.Obstacles)
        {
            Assert.True(RoadGraph.IsOnRoad(o.Position), "an obstacle stands on the road surface");
            var (a, b) = RoadGraph.RoadEnds(o.Position);
            var along = RoadGraph.Direction(a, b);
            float across = MathF.Abs(Vector3.Dot(o.Position - RoadGraph.Position(a), RoadGraph.RightOf(along)));
            Assert.True(across > CityLayout.LaneOffset + 1.5f, "obstacles stay clear of the lanes");
        }
    }

    [Fact]
    public void EveryStreetLampThrowsItsPoolOnTheRoadBesideItsBlock()
    {
        var city = CityModel.ForSeed(CityModel.DefaultSeed);
        foreach (var block in city.Blocks)
        {
            Assert.Equal(12, block.LampPools.Count);
            Assert.All(block.LampPools, p =>
            {
                Assert.Equal(0f, p.Y);
                Assert.True(RoadGraph.IsOnRoad(p), $"{block.Name}: pool at {p} is off the road");
            });
        }
    }
}
