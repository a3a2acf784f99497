using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Content.City;

/// <summary>On the city's root object: the road graph of the city, for routes and the autopilot.</summary>
public sealed class CityRoads : Component
{
    public RoadGraph Graph { get; set; } = new();
}
