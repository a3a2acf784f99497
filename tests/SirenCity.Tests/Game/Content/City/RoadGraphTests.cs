using System.Numerics;
using SirenCity.Game.Content.City;
using SirenCity.Game.Content.Scenes;
using Xunit;

namespace SirenCity.Tests.Game.Content.City;

public class RoadGraphTests
{
    private static GridNode N(int i, int j) => new(i, j);

    [Fact]
    public void TheGraphHasEveryIntersectionAndOneLaneEachWayPerRoad()
    {
        var graph = new RoadGraph();
        Assert.Equal(CityLayout.Lines * CityLayout.Lines, graph.Intersections.Count);
        Assert.Equal(4 * CityLayout.Lines * (CityLayout.Lines - 1), graph.Lanes.Count);
        foreach (var lane in graph.Lanes)
        {
            var side = Vector3.Dot(lane.Start - RoadGraph.Position(lane.From), RoadGraph.RightOf(lane.Direction));
            Assert.Equal(CityLayout.LaneOffset, side, 3);
        }
    }

    [Fact]
    public void LaneLoopsKeepRightAndStayOnTheRoad()
    {
        var loop = RoadGraph.LaneLoop([N(4, 2), N(4, 4), N(6, 4), N(6, 2)]);
        // Heading north (+z) on the x = 0 road, the right-hand lane is at −x.
        Assert.Contains(loop, p => MathF.Abs(p.X - -CityLayout.LaneOffset) < 0.01f && p.Z > -300 && p.Z < -100);
        Assert.All(loop, p => Assert.True(RoadGraph.IsOnRoad(p, 1f)));
    }

    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(2, 2, 2, 2)]
    public void LoopsNeedCornersOnOneRoad(int ai, int aj, int bi, int bj)
    {
        Assert.Throws<ArgumentException>(() => RoadGraph.LaneLoop([N(ai, aj), N(bi, bj)]));
    }

    [Fact]
    public void EveryLevelRouteIsADrivableLoop()
    {
        foreach (var level in LevelDesigns.All)
            foreach (var target in level.Targets)
            {
                var points = RoadGraph.LaneLoop(target.Route);
                Assert.All(points, p => Assert.True(RoadGraph.IsOnRoad(p, 1f), $"level {level.Number} route stays on the road"));
                var (start, _) = target.StartPose();
                Assert.True(RoadGraph.IsOnRoad(start, 1f));
            }
    }

    [Fact]
    public void PathsRunAlongRoadsToTheGoalAndAvoidTurningBack()
    {
        var graph = new RoadGraph();
        // On the road x = 0 between rows 1 and 2, heading north.
        var from = new Vector3(-4, 0, -450);
        var path = graph.FindPath(from, Vector3.UnitZ, N(6, 6));
        Assert.Equal(N(4, 2), path[0]);
        Assert.Equal(N(6, 6), path[^1]);
        for (int k = 1; k < path.Count; k++) Assert.Equal(1, path[k - 1].StepsTo(path[k]));
        Assert.Equal(7, path.Count);

        // The goal behind the car is reached by turning round only when nothing else is shorter.
        var back = graph.FindPath(from, Vector3.UnitZ, N(4, 0));
        Assert.Equal(N(4, 0), back[^1]);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(90f, 3f, true)]
    [InlineData(90f, 90f, false)]
    [InlineData(800f, 0f, false)]
    // The alley through block (1, 4), along z at x = −450: its clear lane, the strip of bins by its
    // wall, and beyond its walls.
    [InlineData(-450f, 90f, true)]
    [InlineData(-447.8f, 40f, true)]
    [InlineData(-447f, 40f, false)]
    [InlineData(-460f, 90f, false)]
    public void PointsOnTheRoads(float x, float z, bool onRoad) =>
        Assert.Equal(onRoad, RoadGraph.IsOnRoad(new Vector3(x, 0, z)));

    [Fact]
    public void AlleysAreOnlyTheirLaneKerbToKerbAndNotTheRoadsTheyOpenOn()
    {
        var alley = CityLayout.AlleyOf(1, 4)!.Value;
        Assert.Equal(alley, RoadGraph.AlleyAt(new Vector3(-450f, 0, 90f)));
        Assert.Equal(alley, RoadGraph.AlleyAt(new Vector3(-450f, 0, 90f + ServiceAlley.Length / 2f - 0.5f)));
        // On the road at its mouth: a road, not the alley (traffic passes there).
        var mouth = new Vector3(-450f, 0, 180f - 2f);
        Assert.Null(RoadGraph.AlleyAt(mouth));
        Assert.True(RoadGraph.IsOnRoad(mouth));
        Assert.Null(RoadGraph.AlleyAt(new Vector3(90f, 0, 90f)));
        // The civilian traffic's network is the grid of roads only: no lane runs in an alley.
        var graph = new RoadGraph();
        Assert.All(graph.Lanes, l => Assert.False(RoadGraph.IsInAlley(Vector3.Lerp(l.Start, l.End, 0.5f))));
        Assert.Equal(CityLayout.Alleys, graph.Alleys);
    }

    [Fact]
    public void LoopsThroughAnAlleyTakeItsMiddleAndTurnInFromTheLane()
    {
        // Round block (4, 4)'s neighbour: up column 1, into the alley of block (1, 4) from row 5 and down it.
        var loop = RoadGraph.LaneLoop([N(2, 2), N(2, 5), RoutePoint.At(1.5f, 5), RoutePoint.At(1.5f, 4), N(1, 4), N(1, 2)]);
        Assert.All(loop, p => Assert.True(RoadGraph.IsOnRoad(p, 1f), $"{p} stays on the road"));
        var inAlley = loop.Where(p => RoadGraph.IsInAlley(p)).ToList();
        Assert.NotEmpty(inAlley);
        Assert.All(inAlley, p => Assert.Equal(-450f, p.X, 1));
        // It turns in from the row-5 road's lane (heading −x, keeping right at z = 180 − 4) and, out of
        // the alley on row 4, keeps right again (heading −x at z = −4), then down column 1 (x = −540 + 4).
        Assert.Contains(loop, p => MathF.Abs(p.Z - (180f - CityLayout.LaneOffset)) < 0.01f && p.X > -450f && p.X < -360f);
        Assert.Contains(loop, p => MathF.Abs(p.Z - -CityLayout.LaneOffset) < 0.01f && p.X < -450f && p.X > -540f);
        Assert.Contains(loop, p => MathF.Abs(p.X - (-540f + CityLayout.LaneOffset)) < 0.01f && p.Z < -100f);
    }

    [Theory]
    // Through block (4, 4), which has no alley; along z through block (2, 2), whose alley runs along x.
    [InlineData(4f, 4f, 4.5f, 4f, 4.5f, 5f)]
    [InlineData(2f, 2f, 2.5f, 2f, 2.5f, 3f)]
    public void LoopsThroughABlockNeedItsAlley(float ai, float aj, float bi, float bj, float ci, float cj) =>
        Assert.Throws<ArgumentException>(() => RoadGraph.LaneLoop([RoutePoint.At(ai, aj), RoutePoint.At(bi, bj), RoutePoint.At(ci, cj), RoutePoint.At(ai, cj)]));
}
