using SirenCity.Engine.Hosting;
using SirenCity.Game.Content.City;
using SirenCity.Game.Content.Scenes;
using SirenCity.Game.Content.Sounds;
using SirenCity.Game.Progress;

namespace SirenCity.Game;

/// <summary>Registers the game's scenes with an engine, under the build indices and names of <see cref="GameCatalogue"/>.</summary>
public static class GameSetup
{
    // The sounds are made once per run; every level scene shares the clips.
    private static readonly Lazy<LevelSounds> Sounds = new(() =>
    {
        var bank = SoundBank.Create();
        return new LevelSounds(bank.Siren, bank.EngineHum, bank.Crash, bank.Explosion, bank.Coin);
    });

    /// <summary>Makes the content every level shares (once per run), so the first level starts at once.</summary>
    public static void PrepareLevelContent()
    {
        _ = CityModel.ForSeed(CityModel.DefaultSeed);
        _ = Sounds.Value;
    }

    public static void Configure(GameEngine engine)
    {
        engine.Scenes.Register(GameCatalogue.MenuScene, GameCatalogue.MenuSceneName, MenuSceneBuilder.Build);
        engine.Scenes.Register(GameCatalogue.LevelScene, GameCatalogue.LevelSceneName, scene => LevelSceneBuilder.Build(scene, Sounds.Value));
    }
}
