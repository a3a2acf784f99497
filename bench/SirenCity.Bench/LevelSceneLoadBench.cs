using BenchmarkDotNet.Attributes;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Storage;
using SirenCity.Game;
using SirenCity.Game.Content.City;
using SirenCity.Game.Progress;
using SirenCity.Game.Settings;

namespace SirenCity.Bench;

/// <summary>
/// From a level button to the first playable frame: the level scene built (city, cars, ten levels,
/// HUD) and run for its first frame; plus a playing frame of the level with the chase under way; and
/// the one-off making of the city from its seed.
/// </summary>
[MemoryDiagnoser]
public class LevelSceneLoadBench
{
    private GameEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.SelectCar, 1);
        prefs.SetInt(PrefKeys.Level, 10);
        prefs.SetString(PrefKeys.Weather, "Night");
        GameConstants.currentLevelNumber = 10;
        engine = new TestHost(prefs).Engine;
        GameSetup.Configure(engine, GameSettings.InMemory(engine.Log));
        engine.Scenes.LoadNow(GameCatalogue.LevelScene);
        engine.Frame(1f / 60f);
    }

    [Benchmark]
    public void LoadLevelSceneToFirstFrame()
    {
        engine.Scenes.LoadNow(GameCatalogue.LevelScene);
        engine.Frame(1f / 60f);
    }

    [Benchmark]
    public void PlayingFrame() => engine.Frame(1f / 60f);

    [Benchmark]
    public CityModel BuildCityFromSeed() => CityModel.Build(new Random(CityModel.DefaultSeed));
}
