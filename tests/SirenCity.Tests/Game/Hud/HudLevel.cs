/*
 * Builds a small level scene in code and hands its parts to the HUD tests as fields. The
 * constructor prepares the settings and saved values, loads the scene, for which Build creates the
 * objects, the two controllers and the HUD, and then runs one frame. The settings and saved values
 * come before the load so that the level starts with them. A test then typically calls
 * StartDriving, changes something, steps Host and reads the HUD.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Hud;
using SirenCity.Game.Level;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Game.Pursuit;
using SirenCity.Game.Settings;

namespace SirenCity.Tests.Game.Hud;

/// <summary>
/// A level scene playing level 2 with the HUD: one police car (catch rewards on it) at the origin facing
/// +Z, a fixed camera there looking the same way, "Level_2" holding two targets ("AI" and "ScndAI") and
/// "Level_3" one more, the level controller with full-screen pause, completion and failure panels, four
/// minimaps, and the mission controller with its objective dialogue (shown until <see cref="StartDriving"/>).
/// </summary>
internal sealed class HudLevel
{
    public readonly TestHost Host = new();
    public readonly GameSettings Settings;
    /// <summary>
    /// Build fills these fields during construction, so a test can use them as soon as it has the
    /// level. They are still null while the setUp callback runs.
    /// </summary>
    public GameManager Manager = null!;
    public GamePlayScript Mission = null!;
    public HudSystems Hud = null!;
    public GameObject Car = null!;
    public Rigidbody CarBody = null!;
    public CameraComponent Camera = null!;
    public GameObject First = null!, Second = null!, OtherLevel = null!;
    public GameObject[] MiniMaps = null!;
    public GameObject Map = null!, MapFrame = null!;

    public HudLevel(Action<GameSettings>? setUp = null, int coins = 0)
    {
        Settings = GameSettings.InMemory(Host.Log);
        Settings.Register(Host.Engine);
        // Runs before the scene is loaded, so the HUD is built with the test's choices already
        // made.
        setUp?.Invoke(Settings);
        // The level number is static and outlives a single test, so each new HudLevel sets it
        // again, and the saved level is given the same value.
        GameConstants.currentLevelNumber = 2;
        Host.Prefs.SetInt(PrefKeys.Level, 2);
        Host.Prefs.SetInt(PrefKeys.SelectCar, 1);
        // Coins saved before the load count as already there, not as earned in the level:
        // CoinPopTests relies on no pop appearing for them.
        Host.Prefs.SetInt(PrefKeys.Coins, coins);
        Host.Engine.Scenes.Register(GameCatalogue.LevelScene, GameCatalogue.LevelSceneName, Build);
        Host.Engine.Scenes.LoadNow(GameCatalogue.LevelScene);
        // After this first frame the level stands waiting at its objective dialogue.
        Host.Frames(1);
    }

    public LevelPauseGuard Guard => Hud.PauseGuard;

    /// <summary>Dismisses the objective, as its button does: the level runs.</summary>
    public HudLevel StartDriving()
    {
        // Calls the mission directly instead of clicking the button, then runs a frame so that the
        // HUD catches up with the running level.
        Mission.HideObjective();
        Host.Frames(1);
        return this;
    }

    public void Focus(bool gained)
    {
        // The change of focus is only set here; the frame that follows is what lets the level
        // react to it.
        Host.Engine.Input.SetFocus(gained);
        Host.Frames(1);
    }

    /// <summary>
    /// A name that finds no object, or an object without a TextWidget, ends the test with a null
    /// reference.
    /// </summary>
    public string Text(string name) => Host.Engine.Find(name)!.GetComponent<TextWidget>()!.Text;

    private void Build(Scene scene)
    {
        var players = scene.Create("Players");
        Car = players.CreateChild("PoliceCar1");
        Car.Tag = "Player";
        CarBody = Car.AddComponent(new Rigidbody());
        Car.AddComponent(new BoxCollider());
        Car.AddComponent(new CarController());
        Car.AddComponent(new PoliceCaught());
        // The car starts switched off, as do the level roots below, so that switching on what is
        // played is left to the code under test.
        Car.SetActive(false);

        var levels = scene.Create("Levels");
        // The children stand in level order, so GetChild(n - 1) is Level_n. Each has "Targets" as
        // its first child, which is where Target puts its cars.
        for (int l = 1; l <= 10; l++)
        {
            var level = levels.CreateChild($"Level_{l}");
            level.CreateChild("Targets");
            level.SetActive(false);
        }
        // The camera looks along +Z, with world +X to its left. So this car, at x = -30, is off
        // the right edge and about 30 m away, while the second is 200 m straight ahead in view.
        First = Target(levels.GetChild(1), "EnemyAICarNew", "AI", new Vector3(-30, 0, 5));
        Second = Target(levels.GetChild(1), "CioCarAI", "ScndAI", new Vector3(0, 0, 200));
        OtherLevel = Target(levels.GetChild(2), "EnemyAICarNew", "AI", new Vector3(0, 0, 2));
        // This level is switched on although level 2 is played, and its car is only 2 m away. A
        // HUD that searched the whole scene would wrongly take it for the nearest target.
        levels.GetChild(2).SetActive(true);

        var spawns = scene.Create("SpawnPoints");
        for (int l = 1; l <= 10; l++) spawns.CreateChild($"Spawn{l}");

        var cameraObject = scene.Create("FixedCamera");
        Camera = cameraObject.AddComponent(new CameraComponent { FieldOfView = 60f });

        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        MiniMaps = Enumerable.Range(0, 4).Select(k => canvas.CreateChild("Siren minimap " + k)).ToArray();
        // Only the first of the four starts switched on.
        for (int k = 1; k < 4; k++) MiniMaps[k].SetActive(false);
        Map = scene.Create("MiniMap");
        Map.AddComponent(new Minimap());
        MapFrame = canvas.CreateChild("MiniMapFrame");

        var mission = new GamePlayScript
        {
            players = players, levels = levels, spwanPoints = spawns,
            TimeText = canvas.CreateChild("MissionTime").AddComponent(new TextWidget()),
            LevelFailDialogue = Modal(canvas, "LevelFailDialogue"),
            LevelCompleteDialogue = Modal(canvas, "LevelCompleteDialogue"),
            ObjectiveDialogue = Modal(canvas, "ObjectiveDialogue"),
            GamePlayControls = canvas.CreateChild("GamePlayControls"),
            playerMap = Map.GetComponent<Minimap>()!,
        };
        mission.ObjectiveText = mission.ObjectiveDialogue.CreateChild("ObjectiveText").AddComponent(new TextWidget());
        var manager = new GameManager
        {
            Siren_MiniMap = MiniMaps,
            Overitems = [MapFrame],
            PausePanel = Modal(canvas, "PausePanel"),
            Complete = Modal(canvas, "Complete"),
            GameFail = Modal(canvas, "GameFail"),
            TimeText = canvas.CreateChild("TimeText").AddComponent(new TextWidget()),
        };
        // The HUD is wired to both controllers before either is attached to the scene, so it is
        // complete when they start to run. Their panels and texts must exist by now too.
        Hud = HudBuilder.Build(canvas, manager, mission, null, MapFrame);
        // With this fixed camera at the origin, a test can tell from a target's position alone
        // where the arrow should point.
        Hud.Arrow.Camera = Camera;
        Mission = scene.Create("GamePlayScript").AddComponent(mission);
        Manager = scene.Create("GameManager").AddComponent(manager);
    }

    private static GameObject Target(GameObject level, string name, string tag, Vector3 position)
    {
        var t = level.GetChild(0).CreateChild(name);
        t.Tag = tag;
        t.Transform.Position = position;
        t.AddComponent(new BoxCollider());
        // A disabled EraseEnemy is the mark of a target still at large; TargetArrowTests enables
        // it to make the car count as wrecked.
        t.AddComponent(new EraseEnemy()).Enabled = false;
        return t;
    }

    private static GameObject Modal(GameObject canvas, string name)
    {
        var o = canvas.CreateChild(name);
        // Covers the whole 1280 by 720 screen and keeps the pointer from what lies beneath it. The
        // panel stays hidden until something shows it.
        o.AddComponent(new PanelWidget { Rect = new UiRect(0, 0, 1280, 720), BlocksPointer = true });
        o.SetActive(false);
        return o;
    }
}
