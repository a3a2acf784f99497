using SirenCity.Engine.Hosting;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Ui;

namespace SirenCity.Game;

/// <summary>Registers the game's scenes with an engine: the menu at build index 0, the level scene "GamePlay" at 1.</summary>
public static class GameSetup
{
    public const int MenuScene = 0;
    public const int LevelScene = 1;
    public const string LevelSceneName = "GamePlay";

    public static void Configure(GameEngine engine)
    {
        engine.Scenes.Register(MenuScene, "Menu", scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent(new Canvas());
            var title = canvas.CreateChild("Title").AddComponent(new TextWidget
            {
                Text = "Siren City",
                FontSize = 64,
                Align = TextAlign.Center,
                Rect = new UiRect(0, 300, 1280, 80),
                Color = Rgba.White,
            });
            _ = title;
        });
    }
}
