/*
 * Builds a playable level scene in a TestHost so that mission tests can drive a GamePlayScript
 * without the real game assets. The constructor prepares the ad SDK, the level number and the car
 * preference, registers Build for the level scene and loads it. Build then creates the object tree
 * and fills the public fields, which hold null until that load has run. Tests afterwards reach
 * cars, levels and targets through the lookup methods and report rams through the host's physics.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Packages.PathMover;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Game.Services;
using SirenCity.Tests.Engine.Packages.App;

namespace SirenCity.Tests.Game.Mission;

/// <summary>
/// A level scene "GamePlay" with the structure the mission controller expects: four hidden police cars,
/// ten hidden level objects whose first child holds as many targets as the level needs deaths, ten
/// spawn points, camera, minimap, texts, dialogues and controls. Targets die on their first ram.
/// </summary>
internal sealed class LevelFixture
{
    /// <summary>
    /// The clock text holds this until something writes to it, so comparing against it tells
    /// whether the mission has set the time.
    /// </summary>
    public const string InitialTimeText = "-- : --";

    public readonly TestHost Host = new();
    public GamePlayScript Mission = null!;
    public GameObject Players = null!;
    public GameObject Levels = null!;
    public GameObject SpawnPoints = null!;

    /// <summary>
    /// Kept in a field because Build is called back by the scene loader, which passes it nothing
    /// but the scene. It has to be assigned before LoadNow.
    /// </summary>
    private readonly bool withAds;

    /// <param name="withAds">Puts an ad manager with loaded interstitials in the scene.</param>
    public LevelFixture(int? level = null, int? selectCar = null, bool withAds = false)
    {
        this.withAds = withAds;
        Host.AdsSdk().LoadsComplete = true;
        // A null level or car leaves the current value alone, so the scene then plays whatever
        // GameConstants or the preferences already hold.
        if (level is { } l) GameConstants.currentLevelNumber = l;
        if (selectCar is { } c) Host.Prefs.SetInt(PrefKeys.SelectCar, c);
        Host.Engine.Scenes.Register(GameCatalogue.LevelScene, GameCatalogue.LevelSceneName, Build);
        // Comes last because loading runs Build, which relies on the settings above being in
        // place.
        Host.Engine.Scenes.LoadNow(GameCatalogue.LevelScene);
    }

    /// <summary>
    /// Numbers start at 1 and follow the creation order in Build: Car(1) is child 0, PoliceCar1.
    /// </summary>
    public GameObject Car(int n) => Players.GetChild(n - 1);

    public GameObject Level(int n) => Levels.GetChild(n - 1);

    /// <summary>
    /// The level counts from 1 but i counts from 0: Target(10, 1) is the second target of level 10,
    /// EnemyAICarNew1.
    /// </summary>
    public GameObject Target(int level, int i) => Level(level).GetChild(0).GetChild(i);

    /// <summary>The driven police car rams a target.</summary>
    public void Ram(GameObject target) => Host.Engine.Physics.ReportContact(Mission.currentPlayer, target);

    /// <summary>
    /// Differs for each level, so a test can tell which spawn point was used: level 3 gives (300,
    /// 0.5, -30).
    /// </summary>
    public static Vector3 SpawnPosition(int level) => new(level * 100f, 0.5f, -level * 10f);

    /// <summary>
    /// Turns about Y alone, 20 per level, so level 10 gives 200 and no two of the ten levels share
    /// an angle.
    /// </summary>
    public static Vector3 SpawnAngles(int level) => new(0f, level * 20f, 0f);

    /// <summary>Interstitials shown so far.</summary>
    public int InterstitialsShown => Host.AdsSdk().Interstitials.Sum(i => i.Shows);

    private void Build(Scene scene)
    {
        if (withAds)
        {
            var ads = new AdsManager();
            new AdsSettings { CountryOverride = "" }.ApplyTo(ads);
            scene.Create("AdsManager").AddComponent(ads);
        }
        // Created early but attached to its object at the very end, so the component enters the
        // scene with its references already filled.
        var mission = new GamePlayScript();

        Players = scene.Create("Players");
        for (int n = 1; n <= 4; n++)
        {
            var car = Players.CreateChild($"PoliceCar{n}");
            car.Tag = "Player";
            car.AddComponent(new Rigidbody());
            car.AddComponent(new BoxCollider());
            car.SetActive(false);
        }

        Levels = scene.Create("Levels");
        for (int l = 1; l <= 10; l++)
        {
            var level = Levels.CreateChild($"Level_{l}");
            var targets = level.CreateChild("Targets");
            // The count comes from the table the game itself uses, at index l - 1. Level 10 needs
            // four deaths, so i runs from 0 to 3.
            for (int i = 0; i < GameConstants.NumberOfEnemies[l - 1]; i++)
            {
                var t = targets.CreateChild(i == 0 ? "EnemyAICarNew" : $"EnemyAICarNew{i}");
                t.Tag = "AI";
                // Far from the spawn points, whose z lies between -10 and -100. Rams are reported
                // directly to the physics, so the cars need not touch.
                t.Transform.LocalPosition = new Vector3(0, 0, 1000);
                t.AddComponent(new PathMover());
                t.AddComponent(new SpeedHandlerScript());
                t.AddComponent(new BoxCollider());
                t.AddComponent(new MinimapItem());
                var wreck = t.CreateChild("WreckCamera");
                wreck.SetActive(false);
                // Receives the wreck camera made and hidden just above, so that object must exist
                // before this component is built.
                t.AddComponent(new Enemies_Health { EnemyHealth = 0f, DamageFector = 1f, camera = wreck });
            }
            level.SetActive(false);
        }

        SpawnPoints = scene.Create("SpawnPoints");
        for (int l = 1; l <= 10; l++)
        {
            var p = SpawnPoints.CreateChild($"Spawn{l}");
            p.Transform.Position = SpawnPosition(l);
            p.Transform.EulerAngles = SpawnAngles(l);
        }

        mission.players = Players;
        mission.levels = Levels;
        mission.spwanPoints = SpawnPoints;
        mission.mainCamera = scene.Create("MainCamera").AddComponent(new ChaseCamera());
        var hud = scene.Create("Hud");
        mission.TimeText = hud.CreateChild("TimeText").AddComponent(new TextWidget { Text = InitialTimeText });
        mission.playerMap = hud.CreateChild("Minimap").AddComponent(new Minimap());
        mission.LevelFailDialogue = Hidden(hud, "LevelFailDialogue");
        mission.LevelCompleteDialogue = Hidden(hud, "LevelCompleteDialogue");
        mission.ObjectiveDialogue = Hidden(hud, "ObjectiveDialogue");
        // A child of the hidden dialogue, so it stays out of sight until that dialogue is shown,
        // though its text can be set through the reference before then.
        mission.ObjectiveText = mission.ObjectiveDialogue.CreateChild("ObjectiveText").AddComponent(new TextWidget());
        mission.GamePlayControls = hud.CreateChild("GamePlayControls");
        Mission = scene.Create("GamePlayScript").AddComponent(mission);
    }

    private static GameObject Hidden(GameObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.SetActive(false);
        return o;
    }
}
