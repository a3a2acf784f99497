using System.Globalization;
using System.Numerics;
using SirenCity.Game.Replay;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Timing;
using SirenCity.Engine.Ui;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Game.Services;

namespace SirenCity.Game.Level;

/// <summary>
/// Runs one play of a level: applies the weather picked in the menu, counts down the flagged level's
/// time, ends it in the failure or completion panel, and serves pause, resume and the control mode.
/// The buttons that leave the level live in GameManager.Navigation.cs.
/// </summary>
public sealed partial class GameManager : Component
{
    private const int OveritemsUsed = 5;
    private const int MiniMapsUsed = 4;
    private const float AdDelaySeconds = 0.35f;

    /// <summary>In-play screen items; hidden at pause and at the end of a level, shown on resume.</summary>
    public GameObject?[] Overitems = [];
    /// <summary>One minimap per police car: entry k belongs to car k + 1.</summary>
    public GameObject?[] Siren_MiniMap = [];
    public GameObject? Complete;
    public GameObject? PausePanel;
    public GameObject? GameFail;
    public GameObject? SteerWheel;
    public GameObject? UIButtons;
    public GameObject? Rain;
    public float time_1 = 120;
    /// <summary>How often the level has ended in this scene; the once-only end actions run when it becomes 1.</summary>
    public float count = 0;
    public float time_2 = 160;
    public float time_3 = 160;
    public float time_4 = 150;
    public float time_5 = 170;
    public float time_6 = 200;
    public float time_7 = 250;
    public float time_8 = 250;
    public float time_9 = 190;
    public float time_10 = 225;
    public TextWidget? TimeText;
    public bool steer = false;
    public bool btns = false;
    public bool isPaused = false;
    /// <summary>Skyboxes chosen by weather (see <see cref="skyboxOn"/>).</summary>
    public SkyboxMaterial?[] secondSkybox = [];
    private static int weatherIndex;

    /// <summary>Weather index, kept across scene loads: 0 rain, 1 day, 2 night, 3 sunny. (A thread running a re-run sees the re-run's.)</summary>
    public static int i
    {
        get => ReplayStatics.Current is { } rerun ? rerun.WeatherIndex : weatherIndex;
        set
        {
            if (ReplayStatics.Current is { } rerun) rerun.WeatherIndex = value;
            else weatherIndex = value;
        }
    }

    // The countdown text only changes once a second; keep the last one so the frame does not build a string.
    private int shownMinutes = int.MinValue;
    private int shownSeconds = int.MinValue;
    private string? shownText;

    public override void Awake()
    {
        count = 0;
        var weather = Engine.Prefs.GetString(PrefKeys.Weather);
        if (weather == "Rain")
        {
            Rain?.SetActive(true);
            i = 0;
            skyboxOn();
            Engine.Log.Debug("Rain");
        }
        if (weather == "Day") ApplyDryWeather(1, "Day");
        if (weather == "Night") ApplyDryWeather(2, "Night");
        if (weather == "Suny") ApplyDryWeather(3, "Suny");
    }

    private void ApplyDryWeather(int index, string name)
    {
        i = index;
        skyboxOn();
        Engine.Log.Debug(name);
        Rain?.SetActive(false);
    }

    /// <summary>Sets the scene's sky for the weather index. Rain and day take each other's slot.</summary>
    public void skyboxOn()
    {
        switch (i)
        {
            case 0: SetSkybox("Ist Rain SkyBox", 1); break;
            case 1: SetSkybox("Ist Day SkyBox", 0); break;
            case 2: SetSkybox("Ist Night SkyBox", 2); break;
            case 3: SetSkybox("Ist Suny SkyBox", 3); break;
        }
    }

    private void SetSkybox(string logLine, int element)
    {
        Engine.Log.Debug(logLine);
        if (element < secondSkybox.Length && secondSkybox[element] is { } sky)
            Engine.Scenes.Active.Render.Skybox = sky;
    }

    public override void Update()
    {
        if (isPaused) return;
        for (int level = 1; level <= GameConstants.LevelCount; level++)
            if (FlagRaised(level)) CountDown(level);
        for (int level = 1; level <= GameConstants.LevelCount; level++)
            TestCompletion(level);
    }

    private bool FlagRaised(int level) =>
        Engine.Prefs.GetString(PrefKeys.LevelFlags[level - 1]) == PrefKeys.True;

    private void LowerFlag(int level) => Engine.Prefs.SetString(PrefKeys.LevelFlags[level - 1], PrefKeys.False);

    private void CountDown(int level)
    {
        if (level == 3) Engine.Log.Debug("Level 3");
        else if (level == 4) Engine.Log.Debug("Level 4");
        else if (level == 10) Engine.Log.Debug("level 10");

        ref float left = ref TimeLeft(level);
        left -= Engine.Time.DeltaTime;
        int minutes = (int)MathF.Floor(left / 60f);
        int seconds = (int)MathF.Floor(left - minutes * 60);
        ShowTime(minutes, seconds);
        if (left <= 0) TimeOut();
    }

    private ref float TimeLeft(int level)
    {
        switch (level)
        {
            case 1: return ref time_1;
            case 2: return ref time_2;
            case 3: return ref time_3;
            case 4: return ref time_4;
            case 5: return ref time_5;
            case 6: return ref time_6;
            case 7: return ref time_7;
            case 8: return ref time_8;
            case 9: return ref time_9;
            default: return ref time_10;
        }
    }

    private void ShowTime(int minutes, int seconds)
    {
        if (TimeText == null) return;
        if (minutes != shownMinutes || seconds != shownSeconds || shownText == null)
        {
            shownMinutes = minutes;
            shownSeconds = seconds;
            shownText = ClockText.Of(minutes, seconds);
        }
        TimeText.Text = shownText;
    }

    private void TimeOut()
    {
        StopPlayerCar();
        if (TimeText != null) TimeText.Enabled = false;
        GameFail?.SetActive(true);
        HideEndItems();
        count += 1;
        if (count == 1)
        {
            StartRoutine(ShowAd());
            isPaused = true;
        }
    }

    private void TestCompletion(int level)
    {
        if (!FlagRaised(level)) return;
        if (level <= 5) TestCompletionA(level);
        else TestCompletionB(level);
    }

    // Levels 1 to 5: everything happens only when the whole test holds.
    private void TestCompletionA(int level)
    {
        bool gate = level switch
        {
            1 => true,
            4 => Engine.Prefs.GetInt(PrefKeys.Level) == 4,
            _ => Engine.Find(GameCatalogue.LevelObject(level)) != null,
        };
        if (!gate || !AllGone(level)) return;

        CompleteLevel();
        if (level == 1) Engine.Log.Debug("Level_1 Complete");
        if (level == 2) Engine.Log.Debug("Level_2 Complete");
        if (count == 1)
        {
            if (level is 2 or 3 or 4) Engine.Log.Debug("count1");
            StartRoutine(ShowAd());
            isPaused = true;
            if (level >= 4) LowerFlag(level);
        }
        if (level <= 3) LowerFlag(level);
    }

    // Levels 6 to 10: the once-only end actions also follow a time-out of the same frame.
    private void TestCompletionB(int level)
    {
        if (Engine.Find(GameCatalogue.LevelObject(level)) == null) return;
        if (AllGone(level)) CompleteLevel();
        if (count == 1)
        {
            StartRoutine(ShowAd());
            isPaused = true;
            LowerFlag(level);
        }
    }

    private bool AllGone(int level)
    {
        var tags = GameCatalogue.TargetTagsByLevel[level - 1];
        for (int t = 0; t < tags.Count; t++)
            if (Engine.FindWithTag(tags[t]) != null) return false;
        return true;
    }

    private void CompleteLevel()
    {
        count += 1;
        StopPlayerCar();
        Complete?.SetActive(true);
        HideEndItems();
    }

    private void HideEndItems()
    {
        SetOveritems(false);
        for (int k = 0; k < MiniMapsUsed; k++) SetEntry(Siren_MiniMap, k, false);
    }

    private void SetOveritems(bool shown)
    {
        for (int k = 0; k < OveritemsUsed; k++) SetEntry(Overitems, k, shown);
    }

    private static void SetEntry(GameObject?[] items, int index, bool shown)
    {
        if (index < items.Length) items[index]?.SetActive(shown);
    }

    // Entry k of the minimaps belongs to car k + 1; no car chosen touches none.
    private void SetSelectedMiniMap(bool shown)
    {
        int car = Engine.Prefs.GetInt(PrefKeys.SelectCar);
        if (car is >= 1 and <= MiniMapsUsed) SetEntry(Siren_MiniMap, car - 1, shown);
    }

    private void StopPlayerCar()
    {
        var body = Engine.FindObjectOfType<CarController>()?.Body;
        if (body != null) body.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Asks for an interstitial 0.35 s of game time later (dropped if the scene goes first). The wait counts
    /// on while the pause holds the level still, so the pause screen's ad still comes.
    /// </summary>
    public IEnumerator<Wait> ShowAd()
    {
        yield return Wait.ForThroughHolds(AdDelaySeconds);
        AdsManager.adsManager?.showAd();
    }

    // The car is not stopped here: the pause holds the whole level still (LevelHold), so resuming carries
    // on with every car moving exactly as it was.
    public void PauseBtn()
    {
        isPaused = true;
        PausePanel?.SetActive(true);
        SetOveritems(false);
        SetSelectedMiniMap(false);
        ReapplyControlMode();
        StartRoutine(ShowAd());
    }

    public void ResumeBtn()
    {
        Engine.Time.TimeScale = 1;
        isPaused = false;
        PausePanel?.SetActive(false);
        SetOveritems(true);
        SetSelectedMiniMap(true);
        ReapplyControlMode();
    }

    public void Steer()
    {
        steer = true;
        btns = false;
        SteerWheel?.SetActive(true);
        UIButtons?.SetActive(false);
    }

    public void UIControls()
    {
        steer = false;
        btns = true;
        SteerWheel?.SetActive(false);
        UIButtons?.SetActive(true);
    }

    // Until a mode button is pressed the scene decides which control shows.
    private void ReapplyControlMode()
    {
        if (btns)
        {
            SteerWheel?.SetActive(false);
            UIButtons?.SetActive(true);
            steer = false;
        }
        else if (steer)
        {
            SteerWheel?.SetActive(true);
            UIButtons?.SetActive(false);
            btns = false;
        }
    }
}
