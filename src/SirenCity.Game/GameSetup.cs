using SirenCity.Engine.Hosting;
using SirenCity.Game.Content.Scenes;

namespace SirenCity.Game;

/// <summary>Registers the game's scenes with an engine: the menu at build index 0, the level scene "GamePlay" at 1.</summary>
public static class GameSetup
{
    public const int MenuScene = 0;
    public const int LevelScene = 1;
    public const string MenuSceneName = "Menu";
    public const string LevelSceneName = "GamePlay";

    public static void Configure(GameEngine engine)
    {
        engine.Scenes.Register(MenuScene, MenuSceneName, MenuSceneBuilder.Build);
        engine.Scenes.Register(LevelScene, LevelSceneName, LevelSceneBuilder.Build);
    }
}
