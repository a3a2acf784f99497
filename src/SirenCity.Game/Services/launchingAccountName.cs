namespace SirenCity.Game.Services;

/// <summary>The publisher account the game is published under; picks the store and privacy pages.</summary>
public enum launchingAccountName
{
    None = 0,
    SirenCityStudio = 1,
    BlueLightGames = 2,
    NightPatrolApps = 3,
    MetroPursuit = 4,
    PrecinctPlay = 5,
    HighwayUnit = 6,
    CrossingLights = 7,
    DispatchWorks = 8,
}
