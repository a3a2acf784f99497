using SirenCity.Game.Content.Cars;
using SirenCity.Game.Content.City;
using SirenCity.Game.Content.Scenes;
using SirenCity.Game.Content.Sprites;

namespace SirenCity.Game.Content;

/// <summary>
/// Makes the game's generated art ahead of need on a background thread: the sprites, car and showroom
/// meshes the menu shows first, then the city every level is played in, then the level sounds. All of
/// it is pure data from fixed seeds in thread-safe caches, so the menu and the first level find it
/// ready instead of building it while the player waits; what is not ready yet is simply built where it
/// is needed. The host holds the task it returns.
/// </summary>
public static class GameWarmup
{
    public static Task Start() => Task.Run(Run);

    private static void Run()
    {
        SpriteArt.PaintAll();
        foreach (var look in CarLooks.Police) Car(look);
        _ = CarMeshes.LightBar;
        _ = ShowroomMeshes.Floor;
        _ = ShowroomMeshes.Turntable;
        _ = CityModel.ForSeed(CityModel.DefaultSeed);
        foreach (var look in CarLooks.Fleeing) Car(look);
        _ = ObstacleMeshes.Cone;
        _ = ObstacleMeshes.Barrier;
        _ = ObstacleMeshes.RoadWorks;
        _ = ObstacleMeshes.Van;
        // Last, the level sounds: synthesised here, the menu's second frame does not wait for them.
        GameSetup.PrepareLevelContent();
    }

    private static void Car(CarLook look)
    {
        _ = CarMeshes.Body(look);
        _ = CarMeshes.LampsOf(look);
        _ = CarMeshes.Wheel(look.WheelRadius);
    }
}
