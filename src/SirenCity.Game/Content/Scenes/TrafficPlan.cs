using System.Numerics;
using SirenCity.Game.Content.City;

namespace SirenCity.Game.Content.Scenes;

/// <summary>One traffic car at the start of a level: its lane (between two intersections), how far along it, its look and cruising speed.</summary>
public readonly record struct TrafficSpot(GridNode From, GridNode To, float Along, int Look, float CruiseSpeed);

/// <summary>
/// Where a level's civilian cars start: on the inner roads of town. Later levels have more of them; the places come from a
/// random seeded by the city and the level, so the same seed gives the same traffic. No car starts
/// near the police car's spawn point, on a fleeing car or on another traffic car.
/// </summary>
public static class TrafficPlan
{
    /// <summary>Traffic cars in a level: 12 in level 1, four more a level, 48 in level 10.</summary>
    public static int CarsIn(int level) => 8 + 4 * Math.Clamp(level, 1, 10);

    /// <summary>The seed of a level's traffic (its places and the cars' turns).</summary>
    public static int SeedOf(int citySeed, int level) => unchecked(citySeed * 31 + level);

    private const float KeepOffSpawn = 90f;
    private const float KeepOffTargets = 35f;
    private const float KeepApart = 16f;

    public static List<TrafficSpot> For(LevelDesign design, int seed, int civilianLooks)
    {
        var rng = new Random(seed);
        var spots = new List<TrafficSpot>();
        var taken = new List<Vector3>();
        var (spawn, _) = design.SpawnPose();
        var starts = new List<Vector3>();
        foreach (var t in design.Targets) starts.Add(t.StartPose().Position);

        int wanted = CarsIn(design.Number);
        for (int tries = 0; spots.Count < wanted && tries < wanted * 40; tries++)
        {
            // The busy middle of town, where the chases run: the inner roads, not the ring along the wall.
            var from = new GridNode(1 + rng.Next(CityLayout.Lines - 2), 1 + rng.Next(CityLayout.Lines - 2));
            int d = rng.Next(4);
            var to = new GridNode(from.I + (d == 0 ? 1 : d == 1 ? -1 : 0), from.J + (d == 2 ? 1 : d == 3 ? -1 : 0));
            float along = 25f + (float)rng.NextDouble() * (CityLayout.Spacing - 60f);
            int look = rng.Next(civilianLooks);
            float cruise = 10f + (float)rng.NextDouble() * 4f;
            if (!to.IsInside) continue;
            var dir = RoadGraph.Direction(from, to);
            var p = RoadGraph.Position(from) + dir * along + RoadGraph.RightOf(dir) * CityLayout.LaneOffset;
            if (Vector3.Distance(p, spawn) < KeepOffSpawn) continue;
            if (starts.Any(s => Vector3.Distance(p, s) < KeepOffTargets)) continue;
            if (taken.Any(s => Vector3.Distance(p, s) < KeepApart)) continue;
            taken.Add(p);
            spots.Add(new TrafficSpot(from, to, along, look, cruise));
        }
        return spots;
    }
}
