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
    public void PointsOnTheRoads(float x, float z, bool onRoad) =>
        Assert.Equal(onRoad, RoadGraph.IsOnRoad(new Vector3(x, 0, z)));
}
