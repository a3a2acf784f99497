/*
 * Checks the level designs as plain data, without loading a scene. RoadGraph turns each target's
 * route into points or grid steps, and the tests compare lengths, speeds, looks and alley use
 * across LevelDesigns.All. List position matters throughout: index k holds level k + 1, matching
 * the per-level arrays in GameConstants.
 */
using System.Numerics;
using SirenCity.Game.Content.City;
using SirenCity.Game.Content.Scenes;
using SirenCity.Game.Progress;
using Xunit;

namespace SirenCity.Tests.Game.Content.Scenes;

/// <summary>The ten levels get harder: more cars, longer and twistier routes, spread further from the start.</summary>
public class LevelDesignsTests
{
    private static float RouteLength(TargetDesign t)
    {
        var p = RoadGraph.LaneLoop(t.Route);
        float length = 0f;
        // The modulo joins the last point back to the first, since a route is a closed loop: four
        // corners 100 m apart measure 400 m, not 300 m.
        for (int i = 0; i < p.Count; i++) length += Vector3.Distance(p[i], p[(i + 1) % p.Count]);
        return length;
    }

    /// <summary>
    /// Averages over cars rather than levels, so a level with four targets weighs four times as
    /// much as a level with one.
    /// </summary>
    private static double Average(IEnumerable<LevelDesign> levels, Func<LevelDesign, TargetDesign, double> measure) =>
        levels.SelectMany(l => l.Targets.Select(t => measure(l, t))).Average();

    [Fact]
    public void LaterLevelsAreHarder()
    {
        var early = LevelDesigns.All.Take(3).ToList();
        // With ten levels this compares levels 8 to 10 with levels 1 to 3; levels 4 to 7 are in
        // neither group.
        var late = LevelDesigns.All.Skip(7).ToList();
        Assert.True(Average(late, (_, t) => RouteLength(t)) > Average(early, (_, t) => RouteLength(t)), "longer routes");
        Assert.True(Average(late, (_, t) => t.Route.Length) > Average(early, (_, t) => t.Route.Length), "more corners");
        Assert.True(Average(late, (l, t) => Vector3.Distance(l.SpawnPose().Position, t.StartPose().Position))
                    > Average(early, (l, t) => Vector3.Distance(l.SpawnPose().Position, t.StartPose().Position)), "targets start further away");
        Assert.True(Average(late, (_, t) => t.StartSpeed) > Average(early, (_, t) => t.StartSpeed), "faster cars");
        for (int k = 1; k < LevelDesigns.All.Count; k++)
            Assert.True(LevelDesigns.All[k].Targets.Length >= GameConstants.NumberOfEnemies[k]);
    }

    [Fact]
    public void EveryLevelStartsBelowItsCeilingWithOneCarPerTag()
    {
        Assert.Equal(10, LevelDesigns.All.Count);
        foreach (var level in LevelDesigns.All)
        {
            Assert.All(level.Targets, t => Assert.True(t.StartSpeed < GameConstants.MaxSpeed[level.Number - 1]));
            // A look decides the car's tag in the level scene, so two cars with the same look in
            // one level would share a tag.
            Assert.Equal(level.Targets.Length, level.Targets.Select(t => t.Look).Distinct().Count());
            Assert.True(RoadGraph.IsOnRoad(level.SpawnPose().Position, 2f));
        }
        Assert.Equal([0], LevelDesigns.All[0].Targets.Select(t => t.Look));
        Assert.DoesNotContain(LevelDesigns.All[9].Targets, t => t.Look == 0);
    }

    [Fact]
    public void FromLevelThreeOnEveryLevelSendsACarThroughAnAlleyAndNoTwoRoutesAreTheSame()
    {
        var points = (TargetDesign t) => RoadGraph.LaneLoop(t.Route);
        foreach (var level in LevelDesigns.All)
        {
            bool alley = level.Targets.Any(t => points(t).Any(p => RoadGraph.IsInAlley(p)));
            // The >= binds tighter than ==, so this reads alley == (level.Number >= 3): it fails
            // for level 2 with an alley as well as for level 3 without one.
            Assert.True(alley == level.Number >= 3, $"level {level.Number}: a route through an alley only from level 3 on");
        }
        // Sorting the expanded points makes the key independent of the starting corner and the
        // driving direction, so the same loop begun elsewhere or driven backwards counts as a
        // duplicate.
        var routes = LevelDesigns.All.SelectMany(l => l.Targets).Select(t => string.Join(" ", RoadGraph.ExpandLoop(t.Route).OrderBy(p => (p.X2, p.Z2)))).ToList();
        Assert.Equal(routes.Count, routes.Distinct().Count());
    }
}
