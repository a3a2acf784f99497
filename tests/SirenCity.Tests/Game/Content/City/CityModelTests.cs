/*
 * Checks that the generated city is repeatable, shared and drivable. CityModel.Build makes a
 * separate city from a random source, while CityModel.ForSeed hands out one shared city per seed
 * and BuildsOf tells how often that seed was built. The tests that read this count use seeds of
 * their own, so the default city shared by the geometry tests does not disturb it. The geometry
 * tests hold the city's boxes, obstacles and lamp pools against RoadGraph and CityLayout.
 */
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
        // The counts must match before the loop, which indexes both cities with the first one's
        // block numbers.
        Assert.Equal(a.Blocks.Count, b.Blocks.Count);
        for (int i = 0; i < a.Blocks.Count; i++)
        {
            Assert.Equal(a.Blocks[i].Solids, b.Blocks[i].Solids);
            for (int m = 0; m < a.Blocks[i].Meshes.Count; m++)
                Assert.Equal(a.Blocks[i].Meshes[m].Mesh.Positions, b.Blocks[i].Meshes[m].Mesh.Positions);
        }
        Assert.Equal(a.Obstacles, b.Obstacles);

        // Without this a builder that ignored its random source would pass everything above. One
        // differing box anywhere in the city is enough.
        var other = CityModel.Build(new Random(CityModel.DefaultSeed + 1));
        Assert.NotEqual(a.Blocks.SelectMany(x => x.Solids), other.Blocks.SelectMany(x => x.Solids));
    }

    [Fact]
    public async Task ASeedAskedForByManyThreadsAtOnceIsBuiltOnce()
    {
        const int seed = 424_242, threads = 6;
        // The barrier holds each task until all six have arrived, so the calls to ForSeed really
        // compete. LongRunning asks for a thread per task; on a small thread pool the waiting
        // tasks could hold up the ones they wait for.
        using var start = new Barrier(threads);
        var cities = Enumerable.Range(0, threads)
            .Select(_ => Task.Factory.StartNew(() => { start.SignalAndWait(); return CityModel.ForSeed(seed); }, TaskCreationOptions.LongRunning))
            .ToArray();
        var built = await Task.WhenAll(cities);
        Assert.All(built, c => Assert.Same(built[0], c));
        Assert.Equal(1, CityModel.BuildsOf(seed));
    }

    [Fact]
    public void TheSharedCitysMeshesMayDropTheirDataAndGetTheSameBackFromTheSeed()
    {
        const int seed = 515_151;
        var city = CityModel.ForSeed(seed);
        // Built apart from the shared city, this copy keeps its data and so serves as the
        // reference after the shared meshes have released theirs.
        var fresh = CityModel.Build(new Random(seed));
        var meshes = city.Roads.Concat(city.Blocks.SelectMany(b => b.Meshes)).Select(m => m.Mesh).Append(city.WallMesh).ToList();
        Assert.All(meshes, m => Assert.True(m.Releasable, $"{m} may drop its data"));
        Assert.False(fresh.WallMesh.Releasable, "a city built on its own keeps its data");

        // The first and last of a block, a road's and the wall: each is given back its own data.
        var block = city.Blocks[^1];
        var freshBlock = fresh.Blocks[^1];
        foreach (var (mine, same) in new[] { (block.Meshes[0].Mesh, freshBlock.Meshes[0].Mesh), (block.Meshes[^1].Mesh, freshBlock.Meshes[^1].Mesh),
                     (city.Roads[^1].Mesh, fresh.Roads[^1].Mesh), (city.WallMesh, fresh.WallMesh) })
        {
            mine.Release();
            // Reading a mesh after Release must bring its data back, and it must be that mesh's
            // own data, not a neighbour's.
            Assert.Equal(same.Indices, mine.Indices);
            Assert.Equal(same.Positions, mine.Positions);
            Assert.Equal(same.Normals, mine.Normals);
            Assert.Equal(same.Colors, mine.Colors);
        }
        // Neither the separate Build nor giving the data back may count as another build of the
        // shared city.
        Assert.Equal(1, CityModel.BuildsOf(seed));
    }

    [Fact]
    public void TheCityIsAboutOneAndAHalfKilometresSquareWithSaneGeometry()
    {
        var city = CityModel.ForSeed(CityModel.DefaultSeed);
        Assert.InRange(2 * CityLayout.HalfExtent, 1400f, 1600f);
        // N road lines enclose N - 1 blocks along each axis, so 5 lines would give 4 * 4 = 16
        // blocks.
        Assert.Equal((CityLayout.Lines - 1) * (CityLayout.Lines - 1), city.Blocks.Count);
        Assert.InRange(city.TriangleCount, 20_000, 400_000);
        Assert.Equal(4, city.Walls.Count);
        var heights = city.Blocks.SelectMany(b => b.Solids).Where(s => s.Name.Contains("Building")).Select(s => s.Size.Y).ToList();
        // If the shortest building is 8 m, the tallest must be over 24 m. Max throws on an empty
        // list, so a city without buildings fails too.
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
            // The factor 0.999 draws each corner slightly towards the centre, so a box that just
            // touches the road's edge is not counted as on it: a 20 m wide box is tested at 9.99 m
            // instead of 10 m.
            foreach (var corner in new[] { new Vector3(-h.X, 0, -h.Z), new Vector3(h.X, 0, -h.Z), new Vector3(-h.X, 0, h.Z), new Vector3(h.X, 0, h.Z) })
                Assert.False(RoadGraph.IsOnRoad(solid.Center + corner * 0.999f, 0.01f), $"{solid.Name} keeps off the road");
        }
        Assert.NotEmpty(city.Obstacles);
        foreach (var o in city.Obstacles)
        {
            Assert.True(RoadGraph.IsOnRoad(o.Position), "an obstacle stands on the road surface");
            var (a, b) = RoadGraph.RoadEnds(o.Position);
            var along = RoadGraph.Direction(a, b);
            // The dot product with the road's right-hand direction leaves only the sideways
            // distance from the centre line, and Abs accepts either shoulder. With a lane offset
            // of 4 m an obstacle must stand more than 5.5 m out.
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
            // Twelve street lamps round every block; a block with an alley has lamps of its own in there.
            Assert.Equal(12, block.LampPools.Count(p => !RoadGraph.IsInAlley(p)));
            Assert.All(block.LampPools, p =>
            {
                Assert.Equal(0f, p.Y);
                // This covers the alley lamps as well, since IsOnRoad also accepts the ground
                // inside an alley.
                Assert.True(RoadGraph.IsOnRoad(p), $"{block.Name}: pool at {p} is off the road");
            });
        }
    }

    /// <summary>
    /// Compares footprints on X and Z only, so height plays no part. The comparisons are strict, so
    /// touching is not overlapping: a box from 8 to 12 does not overlap an area that starts at 12.
    /// Each component of min must not exceed that of max.
    /// </summary>
    private static bool Overlaps(CityBox box, Vector3 min, Vector3 max)
    {
        var h = box.Size / 2f;
        return box.Center.X + h.X > min.X && box.Center.X - h.X < max.X && box.Center.Z + h.Z > min.Z && box.Center.Z - h.Z < max.Z;
    }

    [Fact]
    public void EveryAlleyIsClearWallToWallWithWallsAlongItAndItsMouthsOpen()
    {
        var city = CityModel.ForSeed(CityModel.DefaultSeed);
        Assert.NotEmpty(CityLayout.Alleys);
        foreach (var alley in CityLayout.Alleys)
        {
            // Blocks are stored row by row, with BlockI running fastest. At 8 blocks to a row,
            // block (1, 4) is number 4 * 8 + 1 = 33.
            var block = city.Blocks[alley.BlockJ * (CityLayout.Lines - 1) + alley.BlockI];
            var side = alley.AlongZ ? Vector3.UnitX : Vector3.UnitZ;
            var half = alley.Axis * (ServiceAlley.Length / 2f);
            // The clear lane, kerb to kerb: nothing solid stands in it.
            var lane = side * CityLayout.AlleyHalfLane;
            // Min and Max sort the two opposite corners per axis, so the area is valid whichever
            // way the alley's axis points.
            var min = Vector3.Min(alley.Centre - half - lane, alley.Centre + half + lane);
            var max = Vector3.Max(alley.Centre - half - lane, alley.Centre + half + lane);
            Assert.All(block.Solids, s => Assert.False(Overlaps(s, min, max), $"{alley}: {s.Name} stands in the lane"));
            // Props keep to the strips by the walls, the walls stand just outside them, and the kerb is cut at both mouths.
            var wallToWall = side * (CityLayout.AlleyWidth / 2f);
            min = Vector3.Min(alley.Centre - half - wallToWall, alley.Centre + half + wallToWall);
            max = Vector3.Max(alley.Centre - half - wallToWall, alley.Centre + half + wallToWall);
            Assert.All(block.Solids.Where(s => Overlaps(s, min, max)), s => Assert.Contains("AlleyProp", s.Name));
            // Only the distance across the alley is measured, so a wall may stand anywhere along
            // it. The extra 0.5 m reaches the centres of walls standing just outside the alley's
            // width.
            Assert.Equal(2, block.Solids.Count(s => s.Name.EndsWith("_BackWall") && MathF.Abs(Vector3.Dot(s.Center - alley.Centre, side)) < CityLayout.AlleyWidth / 2f + 0.5f));
            foreach (float end in new[] { -1f, 1f })
            {
                // The centre lies 2 m inside the alley's end and the area reaches 2 m either way
                // along the axis, so it covers the last 4 m of the alley.
                var mouth = alley.Centre + alley.Axis * (end * (ServiceAlley.Length / 2f - 2f));
                // Wider than the alley by the flare on each side, less 0.2 m so that a solid right
                // at the flare's edge does not count as blocking.
                var flare = side * (CityLayout.AlleyWidth / 2f + CityModel.AlleyMouthFlare - 0.2f);
                var m0 = Vector3.Min(mouth - flare - alley.Axis * 2f, mouth + flare + alley.Axis * 2f);
                var m1 = Vector3.Max(mouth - flare - alley.Axis * 2f, mouth + flare + alley.Axis * 2f);
                Assert.All(block.Solids, s => Assert.False(Overlaps(s, m0, m1), $"{alley}: {s.Name} blocks the mouth"));
            }
            // u is a fraction of the alley's length measured from its centre, so a sample falls at
            // every twentieth of the way.
            for (float u = -0.5f; u <= 0.5f; u += 0.05f)
                Assert.True(RoadGraph.IsOnRoad(alley.Centre + alley.Axis * (u * ServiceAlley.Length), 1f), $"{alley} is drivable along its middle");
        }
    }
}
