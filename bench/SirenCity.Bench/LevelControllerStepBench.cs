using BenchmarkDotNet.Attributes;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Ui;
using SirenCity.Game.Level;
using SirenCity.Game.Progress;

namespace SirenCity.Bench;

/// <summary>
/// One frame of a level scene whose only behaviour is the level controller: with no level flag up
/// (how the game plays today) and with level 5's flag up and its targets still running.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelControllerStepBench
{
    private GameEngine engine = null!;
    private GameManager manager = null!;

    [Params(false, true)]
    public bool FlagUp { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.Level, 5);
        if (FlagUp) prefs.SetString("level5", PrefKeys.True);
        engine = new GameEngine(prefs);
        engine.Scenes.Register(1, "GamePlay", scene =>
        {
            scene.Create("Level_5");
            foreach (var tag in new[] { "AI", "ScndAI", "ThirdAI" }) scene.Create("Target " + tag).Tag = tag;
            var text = scene.Create("TimeText").AddComponent(new TextWidget());
            manager = scene.Create("GameManager").AddComponent(new GameManager { TimeText = text });
        });
        engine.Scenes.LoadNow(1);
        for (int i = 0; i < 120; i++) engine.Frame(1 / 60.0);
    }

    [Benchmark]
    public void Frame()
    {
        manager.time_5 = 170; // never run out, however many frames the run takes
        engine.Frame(1 / 60.0);
    }
}
