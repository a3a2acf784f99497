using System.Numerics;

namespace SirenCity.Game.Content.City;

/// <summary>One direction of a road between two neighbouring intersections, with its lane centre line.</summary>
public readonly record struct RoadLane(GridNode From, GridNode To, Vector3 Start, Vector3 End)
{
    public Vector3 Direction => Vector3.Normalize(End - Start);
    public float Length => Vector3.Distance(Start, End);
}
