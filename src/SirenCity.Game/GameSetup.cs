using SirenCity.Engine.Hosting;
using SirenCity.Game.Content.City;
using SirenCity.Game.Content.Scenes;
using SirenCity.Game.Content.Sounds;

namespace SirenCity.Game;

/// <summary>Registers the game's scenes with an engine: the menu at build index 0, the level scene "GamePlay" at 1.</summary>
public static class GameSetup
{
    public const int MenuScene = 0;
    public const int LevelScene = 1;
    public const string MenuSceneName = "Menu";
    public const string LevelSceneName = "GamePlay";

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
        engine.Scenes.Register(MenuScene, MenuSceneName, MenuSceneBuilder.Build);
        engine.Scenes.Register(LevelScene, LevelSceneName, scene => LevelSceneBuilder.Build(scene, Sounds.Value));
    }
}
