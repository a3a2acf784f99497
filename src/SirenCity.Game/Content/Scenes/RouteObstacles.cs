using System.Numerics;
using SirenCity.Game.Content.City;

namespace SirenCity.Game.Content.Scenes;

/// <summary>What stands in the way on a route: road works in the middle of the road, or a van parked at the kerb.</summary>
public enum RouteObstacleKind { RoadWorks, ParkedVan }

/// <summary>One obstacle on a fleeing car's route: where it stands and which way along the road it faces (degrees).</summary>
public readonly record struct RouteObstacle(RouteObstacleKind Kind, Vector3 Position, float Yaw);

/// <summary>
/// The obstacles a level's fleeing cars drive round, from level 3 on: on each route, road works
/// fenced off in the middle of one road (the cars pass it in their lanes; a police car cutting
/// across has to go round) and a van parked at the far kerb of another. They keep off the start places,
/// the junctions and the alleys' mouths, and away from each other. Fixed by the level design.
/// </summary>
public static class RouteObstacles
{
    public const int FromLevel = 3;

    /// <summary>How far into a half-block stretch an obstacle stands: clear of the junction and of an alley's mouth at either end.</summary>
    private const float Into = CityLayout.Spacing / 4f;
    private const float KeepOffStarts = 60f;
    private const float KeepApart = 40f;
    private const float KeepOffCity = 16f;

    /// <summary>Across from the road's centre line to a parked van's middle: tight at the kerb, clear of the lane.</summary>
    public static float KerbSide => CityLayout.HalfRoad - 1.1f;

    /// <summary>
    /// Per level, how many stretches further along its routes the obstacles stand than the plain rule
    /// puts them: chosen by playing the levels (DifficultyTests, WinnableLevelsTests), so each level
    /// stays as hard as docs/difficulty.md measures it.
    /// </summary>
    private static readonly int[] Turns = [0, 0, 0, 2, 0, 0, 2, 0, 0, 4];

    private static int Turn(int level) => Turns[Math.Clamp(level, 1, Turns.Length) - 1];

    /// <summary>The level's obstacles, kept clear of the city's own cones and barriers.</summary>
    public static List<RouteObstacle> For(LevelDesign design, IReadOnlyList<CityObstacle> cityObstacles)
    {
        var placed = new List<RouteObstacle>();
        if (design.Number < FromLevel) return placed;
        var starts = new List<Vector3> { design.SpawnPose().Position };
        foreach (var t in design.Targets) starts.Add(t.StartPose().Position);

        for (int t = 0; t < design.Targets.Length; t++)
        {
            var nodes = RoadGraph.ExpandLoop(design.Targets[t].Route);
            // The stretches of road (not alley) a route drives, each half a block long.
            var stretches = new List<(Vector3 At, Vector3 Dir)>();
            for (int k = 0; k < nodes.Count; k++)
            {
                var a = nodes[k];
                var b = nodes[(k + 1) % nodes.Count];
                if (RoutePoint.AlleyBetween(a, b) != null) continue;
                var dir = Vector3.Normalize(b.Position - a.Position);
                stretches.Add((a.Position + dir * Into, dir));
            }
            int first = (design.Number * 3 + t * 5 + Turn(design.Number)) % stretches.Count;
            foreach (var kind in new[] { RouteObstacleKind.RoadWorks, RouteObstacleKind.ParkedVan })
            {
                int offset = kind == RouteObstacleKind.RoadWorks ? 0 : stretches.Count / 2;
                for (int tries = 0; tries < stretches.Count; tries++)
                {
                    var (at, dir) = stretches[(first + offset + tries) % stretches.Count];
                    // The van stands at the far kerb, across the oncoming lane: the car passes it, and a police car
                    // coming the other way to cut it off meets it in its own lane.
                    var p = kind == RouteObstacleKind.RoadWorks ? at : at - RoadGraph.RightOf(dir) * KerbSide;
                    if (starts.Any(s => Vector3.Distance(s, p) < KeepOffStarts)) continue;
                    if (placed.Any(o => Vector3.Distance(o.Position, p) < KeepApart)) continue;
                    if (cityObstacles.Any(o => Vector3.Distance(o.Position, p) < KeepOffCity)) continue;
                    placed.Add(new RouteObstacle(kind, p, MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI));
                    break;
                }
            }
        }
        return placed;
    }
}
