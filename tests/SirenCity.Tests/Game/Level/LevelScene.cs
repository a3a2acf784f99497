using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Ui;
using SirenCity.Game.Level;
using SirenCity.Game.Progress;
using SirenCity.Game.Services;
using SirenCity.Tests.Engine.Packages.App;

namespace SirenCity.Tests.Game.Level;

/// <summary>
/// A small level scene around one level controller: its panels, five screen items, four minimaps,
/// four skyboxes, a moving player car, and the level objects asked for. The menu is an empty scene 0.
/// </summary>
internal sealed class LevelScene
{
    public readonly MemoryPreferences Prefs = new();
    public readonly TestHost Host;
    public GameManager Manager = null!;
    public GameObject[] Overitems = null!;
    public GameObject[] MiniMaps = null!;
    public GameObject Complete = null!, PausePanel = null!, GameFail = null!, SteerWheel = null!, UIButtons = null!, Rain = null!;
    public TextWidget TimeText = null!;
    public Rigidbody CarBody = null!;
    public SkyboxMaterial SceneSky = Sky("Scene sky");
    public SkyboxMaterial[] Skies = [Sky("sky 0"), Sky("sky 1"), Sky("sky 2"), Sky("sky 3")];

    private readonly int[] levelObjects;
    private readonly Action<LevelScene>? extraContent;
    private readonly bool withAds;

    private LevelScene(Action<MemoryPreferences>? setUp, int[] levelObjects, Action<LevelScene>? extraContent, bool withAds)
    {
        this.levelObjects = levelObjects;
        this.extraContent = extraContent;
        this.withAds = withAds;
        setUp?.Invoke(Prefs);
        Host = new TestHost(Prefs);
        Host.AdsSdk().LoadsComplete = true;
        Host.Engine.Scenes.Register(GameCatalogue.MenuScene, "Menu", s => s.Create("Menu"));
        Host.Engine.Scenes.Register(GameCatalogue.LevelScene, GameCatalogue.LevelSceneName, Build);
        Host.Engine.Scenes.LoadNow(GameCatalogue.LevelScene);
    }

    /// <summary>
    /// Loads the level scene with these preferences, the level objects "Level_N" of the given levels,
    /// and any extra content (changed before the scene goes live). With ads, an ad manager whose
    /// interstitials always load comes with the scene (as it would from the menu); it is set up by the first frame.
    /// </summary>
    public static LevelScene Load(Action<MemoryPreferences>? setUp = null, int[]? levelObjects = null,
        Action<LevelScene>? extraContent = null, bool withAds = false) =>
        new(setUp, levelObjects ?? [], extraContent, withAds);

    /// <summary>Loads the scene playing one level: its flag raised, "Level" set and its level object present.</summary>
    public static LevelScene Playing(int level, Action<MemoryPreferences>? more = null, bool withAds = false) =>
        Load(p =>
        {
            p.SetString(PrefKeys.LevelFlags[level - 1], PrefKeys.True);
            p.SetInt(PrefKeys.Level, level);
            more?.Invoke(p);
        }, [level], withAds: withAds);

    /// <summary>Interstitials shown so far.</summary>
    public int InterstitialsShown => Host.AdsSdk().Interstitials.Sum(i => i.Shows);

    /// <summary>Rewarded videos asked for, by placement.</summary>
    public IReadOnlyList<string> RewardedVideos => Host.VideoSdk().PlacementShows;

    public IReadOnlyList<string> DebugLines => Host.DebugLines;

    public string Flag(int level) => Prefs.GetString(PrefKeys.LevelFlags[level - 1]);

    public GameObject AddTarget(string tag)
    {
        var target = Host.Scene.Create("Target " + tag);
        target.Tag = tag;
        return target;
    }

    /// <summary>Adds targets tagged "AI" and "ScndAI", which keep every level from completing.</summary>
    public LevelScene WithTargets()
    {
        AddTarget("AI");
        AddTarget("ScndAI");
        return this;
    }

    /// <summary>Remaining time of a level, through the controller's own field time_N.</summary>
    public float TimeLeft(int level) => (float)typeof(GameManager).GetField("time_" + level)!.GetValue(Manager)!;

    public void SetTimeLeft(int level, float seconds) => typeof(GameManager).GetField("time_" + level)!.SetValue(Manager, seconds);

    public static SkyboxMaterial Sky(string name) =>
        new(name, Rgba.Blue, Rgba.White, Rgba.Black, Rgba.White, -Vector3.UnitY, 1f, Rgba.White, Rgba.White, 0f, 0f, false);

    private void Build(Scene scene)
    {
        if (withAds && AdsManager.adsManager == null)
        {
            var ads = new AdsManager();
            new AdsSettings { CountryOverride = "" }.ApplyTo(ads);
            scene.Create("AdsManager").AddComponent(ads);
        }
        scene.Render.Skybox = SceneSky;
        var car = scene.Create("Police car");
        CarBody = car.AddComponent(new Rigidbody { Velocity = new Vector3(0, 0, 12) });
        car.AddComponent(new CarController());

        foreach (var level in levelObjects) scene.Create("Level_" + level);

        Overitems = Enumerable.Range(0, 5).Select(k => scene.Create("Overitem " + k)).ToArray();
        MiniMaps = Enumerable.Range(0, 4).Select(k => scene.Create("Siren minimap " + k)).ToArray();
        Complete = Hidden(scene, "Complete");
        PausePanel = Hidden(scene, "Pause");
        GameFail = Hidden(scene, "GameFail");
        SteerWheel = scene.Create("SteerWheel");
        UIButtons = scene.Create("UIButtons");
        Rain = scene.Create("Rain");
        TimeText = scene.Create("TimeText").AddComponent(new TextWidget { Text = "time" });

        Manager = scene.Create("GameManager").AddComponent(new GameManager
        {
            Overitems = Overitems,
            Siren_MiniMap = MiniMaps,
            Complete = Complete,
            PausePanel = PausePanel,
            GameFail = GameFail,
            SteerWheel = SteerWheel,
            UIButtons = UIButtons,
            Rain = Rain,
            TimeText = TimeText,
            secondSkybox = Skies,
        });
        extraContent?.Invoke(this);
    }

    private static GameObject Hidden(Scene scene, string name)
    {
        var o = scene.Create(name);
        o.SetActive(false);
        return o;
    }
}
