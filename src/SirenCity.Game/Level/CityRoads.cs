using SirenCity.Engine.Scenes;
using SirenCity.Game.Content.City;

namespace SirenCity.Game.Level;

/// <summary>On the city's root object: the road graph of the city, for routes and the autopilot.</summary>
public sealed class CityRoads : Component
{
    public RoadGraph Graph { get; set; } = new();
}
