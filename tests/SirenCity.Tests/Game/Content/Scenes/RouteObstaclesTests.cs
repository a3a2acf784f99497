using System.Numerics;
using SirenCity.Game.Content.City;
using SirenCity.Game.Content.Scenes;
using Xunit;

namespace SirenCity.Tests.Game.Content.Scenes;

/// <summary>Road works and parked vans on the fleeing cars' routes: in the way of a police car cutting across, never of a car in its lane.</summary>
public class RouteObstaclesTests
{
    private static readonly IReadOnlyList<CityObstacle> CityObstacles = CityModel.ForSeed(CityModel.DefaultSeed).Obstacles;

    private static (Vector3 Center, Vector3 Size) Box(RouteObstacle o) =>
        o.Kind == RouteObstacleKind.RoadWorks ? ObstacleMeshes.RoadWorksBox : ObstacleMeshes.VanBox;

    /// <summary>How far a point on the ground is from the obstacle's collision box (0 inside it).</summary>
    private static float Clearance(RouteObstacle o, Vector3 p)
    {
        var (_, size) = Box(o);
        float yaw = o.Yaw * MathF.PI / 180f;
        var along = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var across = new Vector3(along.Z, 0f, -along.X);
        var d = p - o.Position;
        float u = MathF.Max(0f, MathF.Abs(Vector3.Dot(d, across)) - size.X / 2f);
        float v = MathF.Max(0f, MathF.Abs(Vector3.Dot(d, along)) - size.Z / 2f);
        return MathF.Sqrt(u * u + v * v);
    }

    private static IEnumerable<Vector3> Samples(IReadOnlyList<Vector3> line, bool loop)
    {
        int n = loop ? line.Count : line.Count - 1;
        for (int k = 0; k < n; k++)
        {
            var a = line[k];
            var b = line[(k + 1) % line.Count];
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.5f));
            for (int s = 0; s < steps; s++) yield return Vector3.Lerp(a, b, s / (float)steps);
        }
    }

    [Fact]
    public void FromLevelThreeOnEveryRoutePassesRoadWorksAndAParkedVan()
    {
        foreach (var level in LevelDesigns.All)
        {
            var obstacles = RouteObstacles.For(level, CityObstacles);
            if (level.Number < RouteObstacles.FromLevel) { Assert.Empty(obstacles); continue; }
            foreach (var target in level.Targets)
            {
                // Passing one: going by it on the same road, beside the road works or across the road from the van.
                var route = RoadGraph.LaneLoop(target.Route);
                var passed = obstacles.Where(o => Samples(route, true).Any(p => Clearance(o, p) < 12f)).Select(o => o.Kind).Distinct().ToList();
                Assert.True(passed.Count == 2, $"level {level.Number}, car {target.Look}: passes {string.Join(", ", passed)}");
            }
        }
    }

    [Fact]
    public void ObstaclesStandOnTheRoadClearOfEveryLaneTheStartsAndTheAlleys()
    {
        var lanes = new RoadGraph().Lanes;
        foreach (var level in LevelDesigns.All)
        {
            var obstacles = RouteObstacles.For(level, CityObstacles);
            var routes = level.Targets.Select(t => RoadGraph.LaneLoop(t.Route)).ToList();
            foreach (var o in obstacles)
            {
                string what = $"level {level.Number}: {o.Kind} at {o.Position}";
                Assert.True(RoadGraph.IsOnRoad(o.Position) && !RoadGraph.IsInAlley(o.Position), what + " stands on a road");
                // A car keeping to its lane (half a car's width either side of the lane line) never touches one:
                // neither the fleeing cars on their routes nor the traffic on any lane of the town.
                Assert.All(routes, r => Assert.All(Samples(r, true), p => Assert.True(Clearance(o, p) > 1.2f, what + " is clear of the routes")));
                Assert.All(lanes, l => Assert.All(Samples([l.Start, l.End], false), p => Assert.True(Clearance(o, p) > 1.2f, what + " is clear of the lanes")));
                Assert.True(Vector3.Distance(o.Position, level.SpawnPose().Position) > 50f, what + " is away from the police car's start");
                Assert.All(level.Targets, t => Assert.True(Vector3.Distance(o.Position, t.StartPose().Position) > 50f, what + " is away from the cars' starts"));
                var node = RoadGraph.Position(RoadGraph.NearestNode(o.Position));
                Assert.True(Vector3.Distance(o.Position, node) > 30f, what + " keeps out of the junction");
                Assert.All(CityObstacles, c => Assert.True(Vector3.Distance(c.Position, o.Position) > 12f, what + " does not stand on a cone"));
            }
            for (int a = 0; a < obstacles.Count; a++)
                for (int b = a + 1; b < obstacles.Count; b++)
                    Assert.True(Vector3.Distance(obstacles[a].Position, obstacles[b].Position) > 30f, $"level {level.Number}: obstacles apart");
        }
    }

    [Fact]
    public void EachLevelHasItsOwnObstacles()
    {
        var places = LevelDesigns.All.Where(l => l.Number >= RouteObstacles.FromLevel)
            .Select(l => string.Join(";", RouteObstacles.For(l, CityObstacles).Select(o => o.Position))).ToList();
        Assert.Equal(places.Count, places.Distinct().Count());
    }
}
