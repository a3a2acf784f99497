using SirenCity.Engine.Hosting;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Ui;
using SirenCity.Game.Menu;
using SirenCity.Game.Progress;
using SirenCity.Game.Services;
using SirenCity.Game.Settings;
using SirenCity.Tests.Engine.Packages.App;

namespace SirenCity.Tests.Game.Menu;

/// <summary>
/// A menu scene with exactly the objects the menu controller expects, in their usual opening state:
/// main buttons shown, every other panel, car model and showroom button hidden.
/// </summary>
internal sealed class MenuFixture
{
    public readonly TestHost Host = new();
    public MenuManager Menu = null!;
    public GameObject SettingOn = null!;
    public GameObject SettingOff = null!;
    public readonly Sprite SoundOnSprite = new("sound-on", 1, 1, [Rgba.White]);
    public readonly Sprite SoundOffSprite = new("sound-off", 1, 1, [Rgba.Black]);

    private readonly bool withAds;

    /// <summary>Builds the fixture; call <see cref="Load"/> after setting up the store.</summary>
    /// <param name="withAds">Puts an ad manager in the scene, as the game's menu scene has, with loaded interstitials.</param>
    public MenuFixture(bool withAds = false)
    {
        this.withAds = withAds;
        Host.AdsSdk().LoadsComplete = true;
        // The player's settings as the game registers them (the menu's links come from them).
        GameSettings.InMemory(Host.Log).Register(Host.Engine);
        Host.Engine.Scenes.Register(GameCatalogue.MenuScene, "Menu", Build);
        Host.Engine.Scenes.Register(GameCatalogue.LevelScene, GameCatalogue.LevelSceneName, s => s.Create("LevelContent"));
    }

    /// <summary>Loads (or reloads) the menu scene: the menu is created again.</summary>
    public MenuFixture Load()
    {
        Host.Engine.Scenes.LoadNow(GameCatalogue.MenuScene);
        return this;
    }

    public static MenuFixture Loaded(Action<MenuFixture>? prepare = null, bool withAds = false)
    {
        var f = new MenuFixture(withAds);
        prepare?.Invoke(f);
        f.Load();
        f.Host.Frames(1);
        return f;
    }

    public IPreferences Prefs => Host.Prefs;

    public IReadOnlyList<string> Log => Host.DebugLines;

    public GameObject CarModel(int car) => car switch
    {
        1 => Menu.Car_1,
        2 => Menu.Car_2,
        3 => Menu.Car_3,
        _ => Menu.Car_4,
    };

    /// <summary>Numbers of the car models shown, in order.</summary>
    public int[] CarsShown() => Enumerable.Range(1, 4).Where(k => CarModel(k).ActiveSelf).ToArray();

    public bool[] BuyButtonsShown() => Menu.BuyBtn.Select(b => b.ActiveSelf).ToArray();

    public bool[] PricePanelsShown() => Menu.CarPrice.Select(p => p.ActiveSelf).ToArray();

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
        var root = scene.Create("MenuRoot");
        GameObject Panel(string name, bool shown)
        {
            var o = root.CreateChild(name);
            o.SetActive(shown);
            return o;
        }

        var menu = new MenuManager
        {
            levelSelection = Panel("levelSelection", false),
            Nointernet = Panel("Nointernet", false),
            WeatherSelect = Panel("WeatherSelect", false),
            MenuButtons = Panel("MenuButtons", true),
            Loading = Panel("Loading", false),
            Setting = Panel("Setting", false),
            CarSelection = Panel("CarSelection", false),
            Car_1 = Panel("Car_1", false),
            Car_2 = Panel("Car_2", false),
            Car_3 = Panel("Car_3", false),
            Car_4 = Panel("Car_4", false),
            NextButton = Panel("NextButton", false),
            VideoBtn = Panel("VideoBtn", false),
            RewardedDialog = Panel("RewardedDialog", false),
            SoundOff = SoundOffSprite,
            SoundOn = SoundOnSprite,
        };
        SettingOn = menu.Setting.CreateChild("On");
        SettingOn.AddComponent(new ImageWidget());
        SettingOff = menu.Setting.CreateChild("Off");
        SettingOff.AddComponent(new ImageWidget());
        for (int i = 0; i < 9; i++) menu.LockBtn.Add(Panel($"Lock{i + 2}", false));
        for (int i = 0; i < 3; i++) menu.CarPrice.Add(Panel($"Price{i + 2}", false));
        for (int i = 0; i < 3; i++) menu.BuyBtn.Add(Panel($"Buy{i + 2}", false));
        menu.CoinsText = root.CreateChild("Coins").AddComponent(new TextWidget { Text = "?" });
        Menu = scene.Create("MenuManager").AddComponent(menu);
    }

    public Sprite? Icon(GameObject child) => child.GetComponent<ImageWidget>()!.Sprite;
}
