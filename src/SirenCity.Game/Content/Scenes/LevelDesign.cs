using System.Numerics;
using SirenCity.Game.Content.City;

namespace SirenCity.Game.Content.Scenes;

/// <summary>One fleeing car of a level: which look (0..4, also its tag and name), its looping route and its start speed.</summary>
public sealed record TargetDesign(int Look, RoutePoint[] Route, float StartSpeed)
{
    /// <summary>Where the car waits at the start: halfway along the first road of its route, in its lane.</summary>
    public (Vector3 Position, Vector3 Direction) StartPose()
    {
        var dir = Vector3.Normalize(Route[1].Position - Route[0].Position);
        var pos = Route[0].Position + dir * (CityLayout.Spacing / 2f) + RoadGraph.RightOf(dir) * CityLayout.LaneOffset;
        return (pos, dir);
    }
}

/// <summary>A level: where the police car starts (an intersection and the way it faces) and its fleeing cars.</summary>
public sealed record LevelDesign(int Number, GridNode Spawn, GridNode SpawnFacing, TargetDesign[] Targets)
{
    /// <summary>The police car starts 30 m out of the intersection in its lane.</summary>
    public (Vector3 Position, Vector3 Direction) SpawnPose()
    {
        var dir = RoadGraph.Direction(Spawn, SpawnFacing);
        return (RoadGraph.Position(Spawn) + dir * 30f + RoadGraph.RightOf(dir) * CityLayout.LaneOffset, dir);
    }
}
