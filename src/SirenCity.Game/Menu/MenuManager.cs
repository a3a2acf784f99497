using System.Globalization;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Progress;
using SirenCity.Game.Services;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Menu;

/// <summary>
/// The main menu: its panels, the sound toggle, weather and level choice, the link buttons and the back
/// key. The car showroom's operations live in the other half of this class (MenuManager.Showroom.cs).
/// Every panel reference is set in the menu scene.
/// </summary>
public sealed partial class MenuManager : Component
{
    public GameObject levelSelection = null!;
    public GameObject Nointernet = null!;
    public GameObject WeatherSelect = null!;
    public GameObject MenuButtons = null!;
    public GameObject Loading = null!;
    /// <summary>Settings panel; holds the two image widgets "On" and "Off" of the sound button.</summary>
    public GameObject Setting = null!;
    public GameObject CarSelection = null!;
    public GameObject Car_1 = null!;
    public GameObject Car_2 = null!;
    public GameObject Car_3 = null!;
    public GameObject Car_4 = null!;
    public GameObject NextButton = null!;
    public GameObject VideoBtn = null!;
    public GameObject RewardedDialog = null!;
    public Sprite SoundOff = null!;
    public Sprite SoundOn = null!;
    /// <summary>Lock overlays over the buttons of levels 2..10, in that order.</summary>
    public List<GameObject> LockBtn = new();
    /// <summary>Price panels of cars 2, 3, 4.</summary>
    public List<GameObject> CarPrice = new();
    /// <summary>Buy buttons of cars 2, 3, 4.</summary>
    public List<GameObject> BuyBtn = new();
    public TextWidget CoinsText = null!;
    /// <summary>Showroom position: 1..4 after Next presses, -1..-4 after Previous presses, 0 at first.</summary>
    public int a;

    private static MenuManager? instance;

    /// <summary>
    /// A menu object of its own that belongs to no scene object (no panels, no store). The scene's menu
    /// never records itself here. Its operations do nothing, since it has nothing to show or store.
    /// </summary>
    public static MenuManager Instance => instance ??= new MenuManager();

    /// <summary>Menus made by <see cref="Instance"/> sit on no scene object and reach no engine.</summary>
    private bool IsBare => !HasGameObject;

    public override void Awake()
    {
        a = 0;
        var prefs = Engine.Prefs;

        // A level that was just left sends the player straight back to the level selection, once.
        if (prefs.GetString(PrefKeys.Next) == PrefKeys.True)
        {
            Show(levelSelection);
            Hide(MenuButtons);
            Hide(CarSelection);
            prefs.SetString(PrefKeys.Next, PrefKeys.False);
        }

        ShowCoins(prefs.GetInt(PrefKeys.Coins));

        // Levels 2 and 3 open on exactly the value their counter gets; the later ones on at least it.
        for (int i = 0; i < LevelCount - 1; i++)
        {
            int counter = prefs.GetInt(PrefKeys.UnlockCounters[i]);
            int opensAt = i + 2;
            bool locked = i < 2 ? counter != opensAt : counter < opensAt;
            SetActive(LockBtn, i, locked);
        }
    }

    public override void Start()
    {
        if (Engine.Prefs.GetInt(PrefKeys.SOUND, PrefKeys.SoundDefault) != 0)
        {
            Engine.Audio.Paused = false;
            SetSoundIcon("Off", SoundOn);
        }
        else
        {
            Engine.Audio.Paused = true;
            SetSoundIcon("On", SoundOff);
        }
    }

    public override void OnEnable() => AdsManager.rewardedCompleted += rewardListener;

    public override void OnDisable() => AdsManager.rewardedCompleted -= rewardListener;

    // Read late in the frame, after the ads and dialogs over the menu have had their frame step: an
    // open one takes the back key for itself (closing it), and only a press it left reaches the menu.
    // The game quits on it from every screen; with the "go back" setting a screen with a BACK button
    // goes back instead (the main menu, with nowhere to go back to, still quits).
    public override void LateUpdate()
    {
        if (!Engine.Input.GetKeyDown(Key.Escape)) return;
        if (Engine.Services.Get<GameSettings>().EscapeGoesBack && IsOnScreenWithBack()) BackButton();
        else Quit();
    }

    private bool IsOnScreenWithBack() => !IsShown(Loading) && (
        IsShown(WeatherSelect) || IsShown(CarSelection) || IsShown(levelSelection) || IsShown(Setting));

    private static bool IsShown(GameObject? panel) => panel != null && panel.ActiveSelf;

    public void Play()
    {
        if (IsBare) return;
        Show(WeatherSelect);
        Hide(MenuButtons);
        RequestInterstitial();
    }

    public void SoundButtonClick()
    {
        if (IsBare) return;
        var prefs = Engine.Prefs;
        if (prefs.GetInt(PrefKeys.SOUND, PrefKeys.SoundDefault) == 1)
        {
            Engine.Log.Debug("Of");
            prefs.SetInt(PrefKeys.SOUND, 0);
            Engine.Audio.Paused = true;
            SetSoundIcon("On", SoundOff);
        }
        else
        {
            Engine.Log.Debug("ON");
            prefs.SetInt(PrefKeys.SOUND, 1);
            Engine.Audio.Paused = false;
            SetSoundIcon("On", SoundOn);
        }
    }

    public void WeatherSelection(int weath)
    {
        if (IsBare) return;
        string? weather = weath switch
        {
            1 => PrefKeys.WeatherRain,
            2 => PrefKeys.WeatherDay,
            3 => PrefKeys.WeatherNight,
            4 => PrefKeys.WeatherSuny,
            _ => null,
        };
        if (weather != null)
        {
            Engine.Prefs.SetString(PrefKeys.Weather, weather);
            Show(CarSelection);
            Hide(WeatherSelect);
        }

        // The showroom always opens on car 1, which is always owned, selected.
        Show(Car_1);
        displayedCar = 1;
        for (int i = 0; i < 3; i++) SetActive(BuyBtn, i, false);
        Engine.Prefs.SetInt(PrefKeys.SelectCar, 1);
        // Car 1 is owned, so it shows like any owned car: continue shown, no video offer or price left
        // over from a car that was on display when the player backed out of the showroom.
        Show(NextButton);
        Hide(VideoBtn);
        for (int i = 0; i < 3; i++) SetActive(CarPrice, i, false);
    }

    public void BackButton()
    {
        if (IsBare) return;
        Hide(CarSelection);
        Hide(WeatherSelect);
        Hide(Setting);
        Hide(levelSelection);
        Hide(Car_1);
        Hide(Car_2);
        Hide(Car_3);
        Hide(Car_4);
        Show(MenuButtons);
        RequestInterstitial();
    }

    public void SettingButton()
    {
        if (IsBare) return;
        Show(Setting);
        RequestInterstitial();
    }

    /// <summary>
    /// While the player uses the keyboard or a pad and nothing live has the focus (a screen has just
    /// opened, or the first key was pressed), the screen that is up gets its first button focused (PLAY,
    /// the first weather, CONTINUE, level 1, SOUND), so Enter or A works without a Tab first. With the
    /// mouse nothing is focused, as before. Runs after the frame's UI input, so a screen opened by Enter
    /// has its focus in the same frame.
    /// </summary>
    public override void Update()
    {
        var device = Engine.Input.LastDevice;
        if (device != InputDevice.Keyboard && device != InputDevice.Pad) return;
        if (Engine.Ui.Focused is { } focused && Engine.Ui.CanFocus(focused)) return;
        GameObject? first =
            IsShown(Loading) ? null
            : IsShown(Setting) ? Setting.FindChild("SoundButton")
            : IsShown(WeatherSelect) ? WeatherSelect.FindChild("WeatherRain")
            : IsShown(CarSelection) ? (IsShown(NextButton) ? NextButton : CarSelection.FindChild("ShowroomNext"))
            : IsShown(levelSelection) ? levelSelection.FindChild("LevelButton1")
            : IsShown(MenuButtons) ? MenuButtons.FindChild("PlayButton")
            : null;
        var button = first?.GetComponent<ButtonWidget>();
        if (button != null) Engine.Ui.Focus(button);
    }

    public void LevelsButton(int id)
    {
        if (IsBare) return;
        // No control passes another number, and the level scene indexes its tables by level - 1:
        // anything outside 1..10 must not reach it.
        if (id < 1 || id > LevelCount) return;
        Show(Loading);
        Engine.Prefs.SetInt(PrefKeys.Level, id);
        GameConstants.currentLevelNumber = id;
        Engine.Scenes.LoadSceneAsync(GameCatalogue.LevelScene);
    }

    public void OpenLink(int value)
    {
        if (IsBare) return;
        string? url = Engine.Services.Get<MenuLinks>().Address(value);
        if (url == null) return;
        Engine.Services.Get<IAppServices>().OpenUrl(url);
    }

    internal static void ResetForTests()
    {
        instance = null;
    }

    private const int LevelCount = GameConstants.LevelCount;

    private void Quit() => Engine.Services.Get<IAppServices>().Quit();

    private void ShowCoins(int coins)
    {
        if (CoinsText != null) CoinsText.Text = coins.ToString(CultureInfo.InvariantCulture);
    }

    private void SetSoundIcon(string childName, Sprite sprite)
    {
        var image = Setting?.FindChild(childName)?.GetComponent<ImageWidget>();
        if (image != null) image.Sprite = sprite;
    }

    private static void RequestInterstitial() => AdsManager.adsManager?.showAd();

    private static void Show(GameObject? panel) => panel?.SetActive(true);

    private static void Hide(GameObject? panel) => panel?.SetActive(false);

    // The lists are addressed by fixed index; a scene that gives fewer elements loses only those.
    private static void SetActive(List<GameObject>? list, int index, bool active)
    {
        if (list != null && index < list.Count) list[index]?.SetActive(active);
    }
}
