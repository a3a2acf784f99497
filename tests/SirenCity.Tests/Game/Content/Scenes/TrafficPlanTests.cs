/*
 * Checks the traffic plan of each level design: how many cars it places, that a seed repeats its
 * plan, and that the cars start on the road with room around them.
 */
using System.Numerics;
using SirenCity.Game.Content.Cars;
using SirenCity.Game.Content.City;
using SirenCity.Game.Content.Scenes;
using Xunit;

namespace SirenCity.Tests.Game.Content.Scenes;

public class TrafficPlanTests
{
    /// <summary>
    /// Level 1 gets 8 + 4 = 12 cars and each further level four more, so level 5 gets 28.
    /// </summary>
    public static int Expected(int level) => 8 + 4 * level;

    [Fact]
    public void EveryLevelGetsMoreTrafficPlacedClearOfThePoliceCarTheTargetsAndEachOther()
    {
        int before = 0;
        foreach (var design in LevelDesigns.All)
        {
            int seed = TrafficPlan.SeedOf(CityModel.DefaultSeed, design.Number);
            var spots = TrafficPlan.For(design, seed, CarLooks.Civilian.Count);
            Assert.Equal(Expected(design.Number), spots.Count);
            Assert.True(spots.Count > before, $"level {design.Number} has more traffic than the one before");
            before = spots.Count;
            // The same seed must repeat the plan and the next seed must change it.
            Assert.Equal(spots, TrafficPlan.For(design, seed, CarLooks.Civilian.Count));
            Assert.NotEqual(spots, TrafficPlan.For(design, seed + 1, CarLooks.Civilian.Count));

            var (spawn, _) = design.SpawnPose();
            // A spot is stored as a road and a distance, so its position is the From node, moved
            // Along towards To, then shifted right into the lane.
            var places = spots.Select(s => RoadGraph.Position(s.From) + RoadGraph.Direction(s.From, s.To) * s.Along + RoadGraph.RightOf(RoadGraph.Direction(s.From, s.To)) * CityLayout.LaneOffset).ToList();
            Assert.All(places, p => Assert.True(RoadGraph.IsOnRoad(p, 2f)));
            Assert.All(places, p => Assert.True(Vector3.Distance(p, spawn) >= 90f));
            foreach (var t in design.Targets) Assert.All(places, p => Assert.True(Vector3.Distance(p, t.StartPose().Position) >= 35f));
            for (int a = 0; a < places.Count; a++)
                for (int b = a + 1; b < places.Count; b++) Assert.True(Vector3.Distance(places[a], places[b]) >= 16f);
        }
    }
}
