using SirenCity.Engine.Hosting;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Packages.Analytics;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Engine.Packages.Reachability;
using SirenCity.Game.Content.City;
using SirenCity.Game.Content.Scenes;
using SirenCity.Game.Content.Sounds;
using SirenCity.Game.Content.Sprites;
using SirenCity.Game.Progress;
using SirenCity.Game.Replay;
using SirenCity.Game.Settings;

namespace SirenCity.Game;

/// <summary>
/// The game's composition root on an engine: checks that every package binding the game uses is there,
/// registers the player's settings and the scenes (under the build indices and names of
/// <see cref="GameCatalogue"/>). The executable binds the local packages first, the test host its
/// recording fakes.
/// </summary>
public static class GameSetup
{
    /// <summary>The package bindings the game's components read; each must be bound before <see cref="Configure"/>.</summary>
    public static readonly Type[] RequiredBindings =
    [
        typeof(IAppServices), typeof(INetworkStatus), typeof(IUserRegion), typeof(IAnalytics),
        typeof(IDialogService), typeof(IBannerInterstitialSdk), typeof(IRewardedVideoSdk),
    ];

    // The sounds are made once per run; every level scene shares the clips.
    private static readonly Lazy<LevelSounds> Sounds = new(() =>
    {
        var bank = SoundBank.Create();
        return new LevelSounds(bank.Siren, bank.EngineHum, bank.Crash, bank.Explosion, bank.Coin);
    });

    /// <summary>
    /// Makes the content every level shares (once per run: the sprites its HUD shows, the city, the sounds,
    /// the solver's warm-up), so the first level starts at once.
    /// </summary>
    public static void PrepareLevelContent()
    {
        SpriteArt.PaintAll();
        _ = CityModel.ForSeed(CityModel.DefaultSeed);
        _ = Sounds.Value;
        PhysicsWorld.WarmUp();
    }

    /// <summary>
    /// Wires the game onto an engine whose packages are bound: the settings become the engine's (and are
    /// applied), the scenes are registered. A missing binding stops here, before any scene is built.
    /// </summary>
    public static void Configure(GameEngine engine, GameSettings settings) => Configure(engine, settings, RunArchive.InMemory(engine.Log));

    /// <summary>
    /// As above, with where finished runs go: results.json and the replays folder of the data folder,
    /// or an archive in memory (a game without a data folder, tests and tools: the two-argument form).
    /// </summary>
    public static void Configure(GameEngine engine, GameSettings settings, RunArchive archive) => Configure(engine, settings, archive, new ReplayHeadStart());

    /// <summary>As above, with the replay whose re-runs are already building (--replay reads its file before the window opens).</summary>
    public static void Configure(GameEngine engine, GameSettings settings, RunArchive archive, ReplayHeadStart headStart)
    {
        var missing = RequiredBindings.Where(t => !engine.Services.Has(t)).Select(t => t.Name).ToArray();
        if (missing.Length > 0)
            throw new InvalidOperationException($"The game cannot start: no binding for {string.Join(", ", missing)}.");
        settings.Register(engine);
        engine.Services.Set(archive);
        engine.Services.Set(headStart);
        engine.Scenes.Register(GameCatalogue.MenuScene, GameCatalogue.MenuSceneName, MenuSceneBuilder.Build);
        engine.Scenes.Register(GameCatalogue.LevelScene, GameCatalogue.LevelSceneName, scene => LevelSceneBuilder.Build(scene, Sounds.Value));
    }
}
