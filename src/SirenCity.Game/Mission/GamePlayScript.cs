using System.Globalization;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Timing;
using SirenCity.Engine.Ui;
using SirenCity.Game.Progress;
using SirenCity.Game.Services;

namespace SirenCity.Game.Mission;

/// <summary>
/// The mission controller of the level scene: places the chosen police car on the level's spawn
/// point, shows the objective, runs the countdown of whole seconds once the objective is dismissed,
/// fails the level when it runs out and completes it 3 s after the level's required enemy deaths.
/// </summary>
public sealed class GamePlayScript : Component
{
    private const int CarCount = 4;
    private const float CompletionDelay = 3f;

    /// <summary>Car container: child i is police car i + 1.</summary>
    public GameObject players = null!;
    /// <summary>Level container: child L - 1 is level L; its first child holds the level's targets.</summary>
    public GameObject levels = null!;
    /// <summary>Spawn-point container: child L - 1 is level L's start pose.</summary>
    public GameObject spwanPoints = null!;
    public ChaseCamera mainCamera = null!;
    public TextWidget TimeText = null!;
    public TextWidget ObjectiveText = null!;
    public Minimap playerMap = null!;
    /// <summary>Seconds left; always whole.</summary>
    public float currentLevelTime;
    /// <summary>The police car being driven.</summary>
    public GameObject currentPlayer = null!;
    public GameObject LevelFailDialogue = null!;
    public GameObject LevelCompleteDialogue = null!;
    public GameObject ObjectiveDialogue = null!;
    public GameObject GamePlayControls = null!;
    /// <summary>Enemy deaths counted since the scene was created.</summary>
    public int enemyCounter;

    private readonly Enemies_Health.Death deathListener;

    public GamePlayScript() => deathListener = deathHandler;

    public override void Awake()
    {
        Engine.Time.TimeScale = 1f;
        GameConstants.currentPlayerNumber = Engine.Prefs.GetInt(PrefKeys.SelectCar, 0);
        enemyCounter = 0;
        loadLevelData();
        ShowObjectiveDialogue();
        GamePlayControls?.SetActive(false);
    }

    public override void OnEnable() => Enemies_Health.OnDeath += deathListener;

    public override void OnDisable() => Enemies_Health.OnDeath -= deathListener;

    public void loadLevelData()
    {
        // With no car ever chosen (0) or a number that names no car, the level is driven with car 1.
        int car = GameConstants.currentPlayerNumber;
        if (car < 1 || car > CarCount || car > players.ChildCount) car = 1;
        GameConstants.currentPlayerNumber = car;
        int index = GameConstants.LevelIndex(GameConstants.currentLevelNumber);

        currentPlayer = players.GetChild(car - 1);
        currentPlayer.SetActive(true);
        if (mainCamera != null) mainCamera.Target = currentPlayer.Transform;
        if (playerMap != null) playerMap.Target = currentPlayer;

        var spawn = spwanPoints.GetChild(index).Transform;
        currentPlayer.Transform.Position = spawn.Position;
        currentPlayer.Transform.EulerAngles = spawn.EulerAngles;

        var level = levels.GetChild(index);
        level.SetActive(true);
        if (level.ChildCount > 0)
        {
            var targets = level.GetChild(0);
            for (int i = 0; i < targets.ChildCount; i++)
            {
                var governor = targets.GetChild(i).GetComponent<SpeedHandlerScript>();
                if (governor != null) governor.player = currentPlayer;
            }
        }

        currentLevelTime = GameConstants.timeLevelVise[index];
        if (ObjectiveText != null) ObjectiveText.Text = GameConstants.ObjectiveStrings[index];
    }

    public void ShowObjectiveDialogue() => ObjectiveDialogue?.SetActive(true);

    /// <summary>Dismisses the objective: the countdown starts, the controls appear, the minimap previews.</summary>
    public void HideObjective()
    {
        ObjectiveDialogue?.SetActive(false);
        StartRoutine(showTime());
        GamePlayControls?.SetActive(true);
        StartRoutine(setMap());
    }

    /// <summary>The countdown: a tick every second until the time runs out.</summary>
    public IEnumerator<Wait> showTime()
    {
        // One routine ticks the whole countdown (a new one per tick would be garbage every second).
        while (true)
        {
            yield return Wait.For(1f);
            Timer();
            currentLevelTime -= 1f;
            if (currentLevelTime <= 0f)
            {
                currentLevelTime = 0f;
                Timer();
                GameFail();
                yield break;
            }
        }
    }

    /// <summary>Shows the time left as minutes and seconds, "03 : 00 ".</summary>
    public void Timer()
    {
        float minutes = MathF.Floor(currentLevelTime / 60f);
        float seconds = MathF.Floor(currentLevelTime - 60f * minutes);
        if (TimeText == null) return;
        TimeText.Text = float.IsFinite(minutes) && minutes is >= 0f and < 10000f
            ? ClockText.Of((int)minutes, (int)seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00} ", minutes, seconds);
    }

    public void GameFail()
    {
        if (Leaving) return;
        GamePlayControls?.SetActive(false);
        LevelFailDialogue?.SetActive(true);
        AdsManager.adsManager?.showAd();
        Engine.Time.TimeScale = 0f;
    }

    public void deathHandler()
    {
        enemyCounter++;
        if (enemyCounter >= GameConstants.NumberOfEnemies[GameConstants.LevelIndex(GameConstants.currentLevelNumber)])
        {
            GamePlayControls?.SetActive(false);
            StartRoutine(GameComplete(CompletionDelay));
        }
    }

    public IEnumerator<Wait> GameComplete(float delay)
    {
        yield return Wait.For(delay);
        if (Leaving) yield break;
        var body = currentPlayer?.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        GamePlayControls?.SetActive(false);
        LevelCompleteDialogue?.SetActive(true);
        AdsManager.adsManager?.showAd();
        Engine.Time.TimeScale = 0f;
    }

    /// <summary>Shows the minimap full-screen for a second, 2 s after the objective is dismissed.</summary>
    public IEnumerator<Wait> setMap()
    {
        yield return Wait.For(2f);
        playerMap?.Toggle();
        yield return Wait.For(1f);
        playerMap?.Toggle();
    }

    // The player already asked for another scene (home, next, restart) in this frame: an end of the level
    // falling due now must not freeze the time the next scene starts in, nor ask for an ad over it.
    private bool Leaving => Engine.Scenes.IsLoadPending;

    /// <summary>Plays the same level again from its briefing.</summary>
    public void Restart()
    {
        Engine.Time.TimeScale = 1f;
        Engine.Scenes.LoadSceneAsync(GameCatalogue.LevelSceneName);
    }
}
