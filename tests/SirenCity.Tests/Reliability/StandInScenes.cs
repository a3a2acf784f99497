/*
 * Builds the menu and level scenes in code, so that a harness can drive the game's controllers by
 * pressing buttons. Register hands the engine two builders under the game's own scene identifiers.
 * Each builder makes new controllers, creates the objects they switch, stores those objects in the
 * controllers' members and binds buttons to their methods; the menu and level controllers join the
 * scene last. Small helpers create canvases, panels, hidden objects and buttons. The class itself
 * holds only fixed name and tag tables, so one build passes nothing to the next through it.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Packages.PathMover;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game;
using SirenCity.Game.Level;
using SirenCity.Game.Menu;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Game.Pursuit;
using SirenCity.Game.Services;

namespace SirenCity.Tests.Reliability;

/// <summary>
/// Both scenes of the game wired from the real components with on-screen buttons, for the long-play
/// harness while the game's own scene content is not registered: every panel the menu and level
/// controllers switch, the buttons bound to their operations, the ad manager and the screen hooks.
/// </summary>
internal static class StandInScenes
{
    /// <summary>
    /// One row per level, read as TargetNames[l - 1], so raising GameConstants.LevelCount above ten
    /// needs more rows here or BuildLevel runs out of range. The column picks the tag: level 4 has
    /// three names, which get the first three entries of TargetTags.
    /// </summary>
    private static readonly string[][] TargetNames =
    [
        ["EnemyAICarNew"],
        ["EnemyAICarNew", "CioCarAI"],
        ["EnemyAICarNew", "CioCarAI"],
        ["EnemyAICarNew", "CioCarAI", "R34 z tune_AI"],
        ["EnemyAICarNew", "CioCarAI", "R34 z tune_AI"],
        ["EnemyAICarNew", "CioCarAI", "R34 z tune_AI", "VK9_AI"],
        ["EnemyAICarNew ", "CioCarAI", "R34 z tune_AI", "VK9_AI"],
        ["EnemyAICarNew", "CioCarAI", "R34 z tune_AI", "VK9_AI", "Fall_GuyAI"],
        ["EnemyAICarNew", "CioCarAI", "R34 z tune_AI", "VK9_AI", "Fall_GuyAI"],
        ["EnemyAICarNew", "CioCarAI", "R34 z tune_AI", "VK9_AI", "Fall_GuyAI"],
    ];

    /// <summary>
    /// Matched to a target by its position in the row, not by its name. No row may be longer than
    /// this list; the longest rows, for levels 8 to 10, use all five tags.
    /// </summary>
    private static readonly string[] TargetTags = ["AI", "ScndAI", "ThirdAI", "FourthAI", "FifthAI"];

    /// <summary>
    /// Only registers the builders; the objects come into being when the engine calls one with a
    /// scene. The identifiers come from GameSetup, so loading by the game's own constants reaches
    /// these scenes.
    /// </summary>
    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(GameSetup.MenuScene, "Menu", BuildMenu);
        engine.Scenes.Register(GameSetup.LevelScene, GameSetup.LevelSceneName, BuildLevel);
    }

    /// <summary>
    /// Wires the menu controller before it joins the scene. The lists it receives are positional,
    /// so the order in which the loops below add buttons, prices and locks is part of the wiring.
    /// </summary>
    private static void BuildMenu(Scene scene)
    {
        var ads = new AdsManager();
        // A fixed country keeps the ad manager's region-dependent behaviour the same on each
        // machine, and it is applied before the manager joins the scene.
        new AdsSettings { CountryOverride = "DE" }.ApplyTo(ads);
        scene.Create("AdsManager").AddComponent(ads);

        var ui = Canvas(scene, "MenuCanvas");
        var hooks = ui.AddComponent(new CustomDemoScriptHandler());
        var menu = new MenuManager();

        menu.MenuButtons = Panel(ui, "MenuButtons", shown: true, blocking: false);
        Button(menu.MenuButtons, "PlayButton", 0, menu.Play);
        Button(menu.MenuButtons, "SettingButton", 1, menu.SettingButton);
        Button(menu.MenuButtons, "RateButton", 2, hooks.rateUSMenu);
        for (int link = 1; link <= 6; link++)
        {
            // A for loop has one variable shared by all its lambdas, so each pass copies it.
            // Without the copy every link button would call OpenLink(7), the value left when the
            // loop ends. The loops below copy their counters for the same reason.
            int value = link;
            Button(menu.MenuButtons, "Link" + link, 2 + link, () => menu.OpenLink(value));
        }

        menu.WeatherSelect = Panel(ui, "WeatherSelect", shown: false, blocking: true);
        for (int w = 1; w <= 4; w++)
        {
            int weather = w;
            Button(menu.WeatherSelect, "Weather" + w, w - 1, () => menu.WeatherSelection(weather));
        }
        // Slot 9 puts Back in the third row, clear of the four weather buttons in slots 0 to 3.
        Button(menu.WeatherSelect, "WeatherBack", 9, menu.BackButton);

        menu.CarSelection = Panel(ui, "CarSelection", shown: false, blocking: true);
        menu.Car_1 = Hidden(menu.CarSelection, "Car_1");
        menu.Car_2 = Hidden(menu.CarSelection, "Car_2");
        menu.Car_3 = Hidden(menu.CarSelection, "Car_3");
        menu.Car_4 = Hidden(menu.CarSelection, "Car_4");
        Button(menu.CarSelection, "ShowroomNext", 0, menu.NextBtn);
        Button(menu.CarSelection, "ShowroomPrevious", 1, menu.PreviousBtn);
        for (int car = 2; car <= 4; car++)
        {
            int id = car;
            // Cars 2 to 4 can be bought, car 1 has no buy button. The car number doubles as the
            // slot, which fits between Previous in slot 1 and Continue in slot 5.
            var buy = Button(menu.CarSelection, "BuyCar" + car, car, () => menu.BuyCar(id));
            buy.SetActive(false);
            // BuyBtn and CarPrice grow together, so index 0 in both belongs to car 2 and index 2
            // to car 4.
            menu.BuyBtn.Add(buy);
            menu.CarPrice.Add(Hidden(menu.CarSelection, "Price" + car));
        }
        menu.NextButton = Button(menu.CarSelection, "ContinueButton", 5, menu.CarNext);
        menu.NextButton.SetActive(false);
        menu.VideoBtn = Button(menu.CarSelection, "VideoButton", 6, menu.RewardedVideo);
        menu.VideoBtn.SetActive(false);
        Button(menu.CarSelection, "ShowroomBack", 9, menu.BackButton);

        menu.levelSelection = Panel(ui, "levelSelection", shown: false, blocking: true);
        for (int level = 1; level <= GameConstants.LevelCount; level++)
        {
            int id = level;
            var button = Button(menu.levelSelection, "LevelButton" + level, level - 1, () => menu.LevelsButton(id));
            // Level 1 gets no lock, so LockBtn starts with level 2: the lock of level n is at
            // index n - 2.
            if (level == 1) continue;
            // The lock sits on the level button and takes its clicks.
            var lockOverlay = button.CreateChild("Lock" + level);
            // Same size as the button it covers, 100 by 60, so no edge of a locked button stays
            // clickable. Change both sizes together.
            lockOverlay.AddComponent(new PanelWidget { Rect = new UiRect(0, 0, 100, 60), BlocksPointer = true });
            menu.LockBtn.Add(lockOverlay);
        }
        // The ten level buttons fill slots 0 to 9, so Back moves to slot 11 here instead of the
        // usual 9.
        Button(menu.levelSelection, "LevelsBack", 11, menu.BackButton);

        menu.Setting = Panel(ui, "Setting", shown: false, blocking: true);
        menu.Setting.CreateChild("On").AddComponent(new ImageWidget());
        menu.Setting.CreateChild("Off").AddComponent(new ImageWidget());
        Button(menu.Setting, "SoundButton", 0, menu.SoundButtonClick);
        Button(menu.Setting, "SettingBack", 9, menu.BackButton);

        menu.RewardedDialog = Panel(ui, "RewardedDialog", shown: false, blocking: true);
        Button(menu.RewardedDialog, "WatchVideo", 0, menu.RewardedVideo);
        Button(menu.RewardedDialog, "CloseRewarded", 1, menu.CloseRewardedDialog);

        // Does not block the pointer, unlike the dialogs, so the buttons beneath stay usable while
        // this notice is shown.
        menu.Nointernet = Panel(ui, "Nointernet", shown: false, blocking: false);
        menu.Loading = Panel(ui, "Loading", shown: false, blocking: true);
        menu.CoinsText = ui.CreateChild("Coins").AddComponent(new TextWidget { Rect = new UiRect(1100, 10, 160, 40) });
        // Single-pixel sprites in different colours are enough to tell the two sound states apart.
        menu.SoundOn = new Sprite("sound-on", 1, 1, [Rgba.White]);
        menu.SoundOff = new Sprite("sound-off", 1, 1, [Rgba.Black]);
        // Added last, so whatever the controller does on joining the scene finds the members
        // assigned above already filled.
        scene.Create("MenuManager").AddComponent(menu);
    }

    /// <summary>
    /// Creates two controllers that share objects: the mission and the manager are given the same
    /// time text, complete dialog and fail dialog, so a change made by one is seen by the other.
    /// </summary>
    private static void BuildLevel(Scene scene)
    {
        var mission = new GamePlayScript();
        var manager = new GameManager();

        mission.players = scene.Create("Players");
        for (int n = 1; n <= 4; n++)
        {
            var car = mission.players.CreateChild($"PoliceCar{n}");
            car.Tag = "Player";
            car.AddComponent(new Rigidbody());
            car.AddComponent(new BoxCollider());
            car.AddComponent(new CarController());
            car.AddComponent(new PoliceCaught());
            // All four cars start switched off and nothing in this method turns one on; that is
            // left to the running level.
            car.SetActive(false);
        }

        mission.levels = scene.Create("Levels");
        for (int l = 1; l <= GameConstants.LevelCount; l++)
        {
            var level = mission.levels.CreateChild($"Level_{l}");
            var targets = level.CreateChild("Targets");
            var names = TargetNames[l - 1];
            for (int i = 0; i < names.Length; i++)
            {
                var t = targets.CreateChild(names[i]);
                t.Tag = TargetTags[i];
                // Targets stand side by side, 10 apart on X, at Z 200. Spawn points lie at Z 0, so
                // a player starts well away from them: the third target is at (20, 0.5, 200).
                t.Transform.LocalPosition = new Vector3(10 * i, 0.5f, 200);
                t.AddComponent(new Rigidbody { IsKinematic = true });
                t.AddComponent(new PathMover());
                t.AddComponent(new SpeedHandlerScript());
                t.AddComponent(new BoxCollider());
                t.AddComponent(new MinimapItem());
                // AddComponent returns the component it was given, which lets this one be disabled
                // as soon as it is attached.
                t.AddComponent(new EraseEnemy()).Enabled = false;
                // A plain inactive child serves as the camera object that Enemies_Health refers
                // to, so that reference is not null.
                var wreck = t.CreateChild("WreckCamera");
                wreck.SetActive(false);
                t.AddComponent(new Enemies_Health { EnemyHealth = 1f, DamageFector = 1f, camera = wreck });
            }
            // Switched off only after its targets are built, and every level ends this way, so
            // none is active when the builder returns.
            level.SetActive(false);
        }

        mission.spwanPoints = scene.Create("SpawnPoints");
        // Spawn points are spread 50 apart along X, from 50 for level 1 to 500 for level 10, so a
        // car's position shows which level placed it.
        for (int l = 1; l <= GameConstants.LevelCount; l++)
            mission.spwanPoints.CreateChild($"Spawn{l}").Transform.Position = new Vector3(l * 50f, 0.5f, 0f);

        mission.mainCamera = scene.Create("MainCamera").AddComponent(new ChaseCamera());
        var ui = Canvas(scene, "LevelCanvas");
        ui.AddComponent(new CustomDemoScriptHandler());
        mission.playerMap = ui.CreateChild("Minimap").AddComponent(new Minimap());
        mission.TimeText = ui.CreateChild("TimeText").AddComponent(new TextWidget { Rect = new UiRect(560, 10, 160, 40) });

        mission.GamePlayControls = Panel(ui, "GamePlayControls", shown: true, blocking: false);
        Button(mission.GamePlayControls, "PauseButton", 0, manager.PauseBtn);
        manager.SteerWheel = Button(mission.GamePlayControls, "SteerButton", 1, manager.Steer);
        manager.UIButtons = Button(mission.GamePlayControls, "ButtonsButton", 2, manager.UIControls);
        // The cast to a nullable element type makes ToArray give an array of GameObject? as the
        // member expects. The five objects are empty and exist to be switched on and off.
        manager.Overitems = Enumerable.Range(0, 5).Select(k => (GameObject?)mission.GamePlayControls.CreateChild("Overitem" + k)).ToArray();
        manager.Siren_MiniMap = Enumerable.Range(0, 4).Select(k => (GameObject?)ui.CreateChild("SirenMiniMap" + k)).ToArray();
        manager.TimeText = mission.TimeText;
        manager.Rain = scene.Create("Rain");

        manager.PausePanel = Panel(ui, "PausePanel", shown: false, blocking: true);
        Button(manager.PausePanel, "ResumeButton", 0, manager.ResumeBtn);
        Button(manager.PausePanel, "PauseRestart", 1, manager.Restart);
        Button(manager.PausePanel, "PauseHome", 2, manager.Home);

        mission.ObjectiveDialogue = Panel(ui, "ObjectiveDialogue", shown: false, blocking: true);
        mission.ObjectiveText = mission.ObjectiveDialogue.CreateChild("ObjectiveText").AddComponent(new TextWidget());
        Button(mission.ObjectiveDialogue, "ObjectiveOk", 0, mission.HideObjective);

        mission.LevelCompleteDialogue = Panel(ui, "LevelCompleteDialogue", shown: false, blocking: true);
        Button(mission.LevelCompleteDialogue, "CompleteNext", 0, manager.NextButton);
        Button(mission.LevelCompleteDialogue, "CompleteHome", 1, manager.Home);
        Button(mission.LevelCompleteDialogue, "CompleteRestart", 2, manager.Restart);
        // The same object as the mission's dialog, not a copy. Replacing one reference without the
        // other would leave the two controllers switching different panels.
        manager.Complete = mission.LevelCompleteDialogue;

        mission.LevelFailDialogue = Panel(ui, "LevelFailDialogue", shown: false, blocking: true);
        // This restart goes to the mission, while the pause and complete panels call the manager's
        // Restart, so both paths can be exercised.
        Button(mission.LevelFailDialogue, "FailRestart", 0, mission.Restart);
        Button(mission.LevelFailDialogue, "FailHome", 1, manager.Home);
        manager.GameFail = mission.LevelFailDialogue;

        scene.Create("GamePlayScript").AddComponent(mission);
        scene.Create("GameManager").AddComponent(manager);
    }

    private static GameObject Canvas(Scene scene, string name)
    {
        var root = scene.Create(name);
        root.AddComponent(new Canvas());
        return root;
    }

    /// <summary>
    /// Covers the whole reference screen, so a blocking panel takes the clicks meant for anything
    /// beneath it while it is active.
    /// </summary>
    private static GameObject Panel(GameObject parent, string name, bool shown, bool blocking)
    {
        var panel = parent.CreateChild(name);
        panel.AddComponent(new PanelWidget { Rect = new UiRect(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight), BlocksPointer = blocking });
        panel.SetActive(shown);
        return panel;
    }

    /// <summary>
    /// An empty object for controllers to switch on; it draws nothing, so only its active state
    /// matters.
    /// </summary>
    private static GameObject Hidden(GameObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.SetActive(false);
        return o;
    }

    // Buttons sit in a grid of 4 rows of 4 by slot number.
    private static GameObject Button(GameObject parent, string name, int slot, Action onClick)
    {
        // The slot gives the column by remainder and the row by whole division: slot 9 is column
        // 1, row 2, hence X 140 + 260 = 400 and Y 140 + 280 = 420. Two buttons in one panel must
        // not share a slot, or they would overlap exactly.
        var o = parent.CreateChild(name);
        o.AddComponent(new ButtonWidget
        {
            Rect = new UiRect(140 + slot % 4 * 260, 140 + slot / 4 * 140, 100, 60),
            OnClick = onClick,
            Label = name,
        });
        return o;
    }
}
