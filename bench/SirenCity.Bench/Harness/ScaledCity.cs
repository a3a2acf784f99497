using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.PathMover;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Content.Cars;
using SirenCity.Game.Content.City;
using SirenCity.Game.Content.Looks;
using SirenCity.Game.Content.Scenes;
using SirenCity.Game.Progress;

namespace SirenCity.Bench.Harness;

/// <summary>
/// The level scene at a multiple of its size: besides the city, <c>scale − 1</c> more copies of it
/// (each within its own wall) in a grid next to it, each with its own copy of level 10's fleeing cars
/// driving their routes. The copies sit outside the level's own target list, so the autopilot chases
/// the same cars along the same streets at every scale. Scale 1 is the game's own scene.
/// </summary>
public static class ScaledCity
{
    private static readonly float Step = 2f * CityLayout.HalfExtent + 40f;

    public static Action<GameEngine> Register(int scale) => engine =>
        engine.Scenes.Register(GameCatalogue.LevelScene, GameCatalogue.LevelSceneName, scene =>
        {
            LevelSceneBuilder.Build(scene);
            for (int k = 1; k < scale; k++) AddTile(scene, new Vector3(k % 2 * Step, 0f, k / 2 * Step), k);
        });

    private static void AddTile(Scene scene, Vector3 offset, int k)
    {
        int before = scene.Roots.Count;
        CityBuilder.Build(scene, CityModel.ForSeed(CityModel.DefaultSeed));
        for (int i = before; i < scene.Roots.Count; i++) scene.Roots[i].Transform.LocalPosition += offset;

        var copies = scene.Create($"Tile{k}Targets");
        var blast = EffectObjects.Blast();
        var particles = EffectObjects.WreckParticles();
        var design = LevelDesigns.All[LevelFrameBench.Level - 1];
        for (int t = 0; t < design.Targets.Length; t++)
        {
            var target = design.Targets[t];
            var points = RoadGraph.LaneLoop(target.Route).Select(p => p + offset).ToList();
            var route = new WaypointPath($"Level{design.Number}_Route{t + 1}_Tile{k}", points);
            var (pos, dir) = target.StartPose();
            FleeingCarBuilder.Build(copies, GameCatalogue.TargetCarName(design.Number, target.Look), target.Look, route,
                target.StartSpeed, pos + offset, dir, blast, particles, LevelSounds.None);
        }
    }
}
