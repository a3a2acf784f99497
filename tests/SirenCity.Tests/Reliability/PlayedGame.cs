using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Ads;
using SirenCity.Engine.Packages.Dialogs;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Ui;
using SirenCity.Game.Content;
using SirenCity.Game.Level;
using SirenCity.Game.Menu;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Testing;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// The whole game on the test host for long and rough play: both scenes as the game registers them,
/// the local house ads and on-screen dialogs, started in the menu. Keeps the controllers and bodies of the running scene at hand, looked
/// up once per scene load so checks every frame stay cheap.
/// </summary>
internal sealed class PlayedGame
{
    private int cachedLoad = -1;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<ButtonWidget> live = new();

    /// <param name="houseAds">The local house ads; false keeps the test host's recording ad fakes (no ad on screen). Dialogs are always the on-screen ones.</param>
    public PlayedGame(IPreferences prefs, bool houseAds = true)
    {
        // A new game is a relaunch: the process-wide state starts over, the saved data stays.
        Run = new GameRun(prefs: prefs, services: engine =>
        {
            if (houseAds)
            {
                engine.Services.Set<IBannerInterstitialSdk>(new HouseAdsSdk(engine));
                engine.Services.Set<IRewardedVideoSdk>(new HouseVideoSdk(engine));
            }
            engine.Services.Set<IDialogService>(new ModalDialogService(engine));
        });
    }

    public GameRun Run { get; }
    public TestHost Host => Run.Host;
    public GameEngine Engine => Host.Engine;
    public IPreferences Prefs => Host.Prefs;

    public bool InLevel => Engine.Scenes.Active.BuildIndex == GameCatalogue.LevelScene;
    public bool InMenu => Engine.Scenes.Active.BuildIndex == GameCatalogue.MenuScene;

    public MenuManager? Menu { get; private set; }
    public GameManager? Manager { get; private set; }
    public GamePlayScript? Mission { get; private set; }

    /// <summary>Rigid bodies of the running scene (refreshed after every load and when asked).</summary>
    public IReadOnlyList<Rigidbody> Bodies
    {
        get
        {
            Refresh();
            return bodies;
        }
    }

    /// <summary>The police car being driven, while a level runs.</summary>
    public GameObject? PoliceCar
    {
        get
        {
            Refresh();
            return Mission?.currentPlayer ?? Engine.FindObjectOfType<CarController>()?.GameObject;
        }
    }

    public void Refresh(bool force = false)
    {
        if (!force && cachedLoad == Engine.Scenes.LoadCount) return;
        cachedLoad = Engine.Scenes.LoadCount;
        Menu = Engine.FindObjectOfType<MenuManager>();
        Manager = Engine.FindObjectOfType<GameManager>();
        Mission = Engine.FindObjectOfType<GamePlayScript>();
        bodies.Clear();
        foreach (var o in Engine.Scenes.Active.AllObjects())
            if (o.GetComponent<Rigidbody>() is { } body) bodies.Add(body);
    }

    /// <summary>The buttons a click at their centre reaches right now (shown, interactable, not covered).</summary>
    public IReadOnlyList<ButtonWidget> LiveButtons()
    {
        live.Clear();
        Engine.CollectUi();
        foreach (var (widget, rect) in Engine.Ui.Items)
            if (widget is ButtonWidget b && b.Interactable && Engine.Ui.HitTest(rect.Center) == b) live.Add(b);
        return live;
    }

    /// <summary>Answers the on-screen dialogs that are open: "Ok" where there is one (the terms dialog), else the first button.</summary>
    public void AnswerDialogs()
    {
        for (int guard = 0; guard < 8; guard++)
        {
            var dialog = Engine.Scenes.KeepAlive.Roots.FirstOrDefault(r => r.IsAlive && r.GetComponent<DialogOverlay>() != null);
            if (dialog == null) return;
            string ok = DialogOverlay.ButtonName("Ok");
            Host.Click(Host.Button(ok) != null ? ok : dialog.GetComponentInChildren<ButtonWidget>()!.GameObject.Name);
        }
    }

    /// <summary>From the menu's main buttons to a running level, through the menu's own operations.</summary>
    public void StartLevel(int level, int weather = 2)
    {
        Refresh();
        var menu = Menu ?? throw new InvalidOperationException("not in the menu");
        menu.Play();
        menu.WeatherSelection(weather);
        menu.CarNext();
        menu.LevelsButton(level);
        if (!Host.RunUntil(() => InLevel, 2)) throw new InvalidOperationException($"level {level} did not load");
        Host.Frames(1);
        Refresh();
        Mission!.HideObjective();
        Host.Frames(1);
    }

    /// <summary>Hands the police car to the autopilot, which chases the live targets through the streets.</summary>
    public Autopilot EngageAutopilot() => GameRun.EngageAutopilot(Engine);

    /// <summary>The live fleeing targets of the level being played.</summary>
    public List<GameObject> LiveTargets()
    {
        var list = new List<GameObject>();
        Refresh();
        if (Mission?.levels == null || !InLevel) return list;
        foreach (var level in Mission.levels.Children)
        {
            if (!level.ActiveInHierarchy || level.ChildCount == 0) continue;
            foreach (var t in level.GetChild(0).Children) if (t.IsAlive && t.ActiveInHierarchy) list.Add(t);
        }
        return list;
    }
}
