/*
 * Assembles the whole playable level scene in code and wires its parts together. Build creates the
 * game manager and the mission script first, then passes them through the helpers, which fill
 * their fields with the widgets, dialogues and objects they control. The order matters: the HUD
 * yields the coin text and siren buttons, the driving controls yield the input, and the police
 * cars need these. Level objects are built for every design, but traffic only for the current
 * level, which is found by its child index. The mission script joins the scene near the end, when
 * its references are filled.
 */
using System.Globalization;
using System.Numerics;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Packages.PathMover;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Content.Cars;
using SirenCity.Game.Content.City;
using SirenCity.Game.Content.Looks;
using SirenCity.Game.Content.Sprites;
using SirenCity.Game.Content.Ui;
using SirenCity.Game.Effects;
using SirenCity.Game.Hud;
using SirenCity.Game.Level;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Game.Replay;
using SirenCity.Game.Results;
using SirenCity.Game.Services;
using SirenCity.Game.Settings;
using SirenCity.Game.Traffic;

namespace SirenCity.Game.Content.Scenes;

/// <summary>
/// The level scene "GamePlay": the city, the four police cars (inactive until one is chosen), the ten
/// level objects with their fleeing cars, the spawn points, the chase camera and the minimap, the HUD
/// and the dialogues, the weather effects and the level-flow components.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>
    /// For callers with no sounds to supply; LevelSounds.None goes the same way through the car
    /// builders.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, LevelSounds.None);

    public static void Build(Scene scene, LevelSounds sounds)
    {
        // GameWarmup asks for the model with this same seed, so a finished warm-up means the city
        // is not built again here.
        var city = CityModel.ForSeed(CityModel.DefaultSeed);
        // The sky to start with; the game manager receives the whole table below and can replace
        // it.
        scene.Render.Skybox = Skyboxes.Day;

        // The table's order is fixed by Skyboxes.LevelTable (day, rain, night, sunny), so an index
        // into it selects the weather.
        var gameManager = new GameManager { secondSkybox = Skyboxes.LevelTable() };
        // Created here but attached to an object only near the end of this method, because the
        // steps between set its fields one after another.
        var mission = new GamePlayScript();
        // Attached at once, while its panels, buttons and texts are still unset; the helpers below
        // fill them in before Build returns.
        scene.Create("GameManager").AddComponent(gameManager);

        CityBuilder.Build(scene, city);
        scene.Create("ObstaclesMain").AddComponent(new ObstaclesMainCs());

        var cameraObject = scene.Create("MainCamera");
        var camera = cameraObject.AddComponent(new CameraComponent { FieldOfView = 62f, Far = 700f });
        var chase = cameraObject.AddComponent(new ChaseCamera { Distance = 9f, Height = 3.6f });
        // Works on the chase camera and is passed to the police car builder, so the camera has to
        // exist before the cars.
        var shake = cameraObject.AddComponent(new CameraShake { Camera = chase });
        cameraObject.Transform.LocalPosition = new Vector3(0, 30, -40);
        mission.mainCamera = chase;

        var mapObject = scene.Create("MiniMap");
        // A second camera, orthographic and without sky, drawn into the small rectangle. BuildHud
        // places the map's frame and the buttons under it from the same Minimap.SmallRect, so
        // moving that rectangle moves them together.
        mapObject.AddComponent(new CameraComponent { OrthographicSize = 100f, DrawSky = false, Background = new Rgba(40, 44, 50), Depth = 1, FrameRadius = 18f, Viewport = Minimap.SmallRect, ViewportAnchor = UiAnchor.TopRight });
        // Wide enough to show the next crossings and a fleeing car a block away.
        mission.playerMap = mapObject.AddComponent(new Minimap { SmallViewSize = 100f, FullViewSize = 240f });

        // The rain arrives inactive; this reference is how the game manager can reach it to show
        // it.
        gameManager.Rain = EffectObjects.Rain(scene, camera);

        var canvas = UiKit.Canvas(scene, "GameCanvas");
        // The out values are needed later: the coin text goes to the police cars, and the siren
        // buttons get their handlers once the cars exist.
        var hud = BuildHud(canvas, gameManager, mission, out var coinsText, out var sirenButtons);
        var controls = BuildDrivingControls(canvas, gameManager, out var input);
        // The input made by BuildDrivingControls is allowed only while this object is active, so
        // hiding it also stops the driving.
        mission.GamePlayControls = controls;
        canvas.AddComponent(new OnScreenControlsVisibility
        {
            Controls = [controls.GetComponent<Widget>()!, hud.FindChild("ControlModeButtons")!.GetComponent<Widget>()!],
        });
        // Looks up MiniMapFrame under the HUD, so it has to follow BuildHud.
        var hudSystems = BuildPlayerHud(canvas, hud, gameManager, mission);
        BuildObjective(canvas, mission);
        BuildEndDialogues(canvas, gameManager, mission);
        BuildPause(canvas, gameManager, mission);
        // Must come after BuildPause, which sets the PausePanel this step enlarges, and after
        // BuildPlayerHud, whose pause guard it completes.
        BuildPauseSettings(canvas, gameManager, hudSystems);

        var players = scene.Create("Players");
        mission.players = players;
        var cars = new GameObject[4];
        // Cars are numbered from 1 and stored from 0: car 1 is cars[0], and its siren button is
        // sirenButtons[0].
        for (int n = 1; n <= 4; n++) cars[n - 1] = PoliceCarBuilder.Build(players, n, input, coinsText, sounds, shake);
        for (int n = 1; n <= 4; n++)
        {
            // A local inside the loop gives each click handler its own car. A lambda using n
            // itself would read the loop variable after it had reached 5.
            var car = cars[n - 1];
            sirenButtons[n - 1].OnClick = () => PoliceCarBuilder.ToggleSiren(car);
        }

        // One blast template serves the fleeing cars and the traffic alike, so a change to it
        // shows in both.
        var blast = EffectObjects.Blast();
        var particles = EffectObjects.WreckParticles();
        var levels = scene.Create("Levels");
        mission.levels = levels;
        var spawns = scene.Create("SpawnPoints");
        mission.spwanPoints = spawns;
        // The list runs from level 1 to 10, so level n becomes child n - 1 of Levels. BuildTraffic
        // relies on that; nothing else may be added under Levels before it.
        foreach (var design in LevelDesigns.All) BuildLevel(levels, spawns, design, city, blast, particles, sounds);
        // Needs the level objects from the loop above and the filled Players object.
        BuildTraffic(levels, players, blast);

        // By now the cars, levels, spawn points, dialogues and texts the mission refers to are all
        // set.
        scene.Create("GamePlayScript").AddComponent(mission);
        // Last, so it notes the car the mission controller has chosen.
        scene.Create("RunRecorder").AddComponent(new RunRecorder { Mission = mission });
        scene.Create("Ghost").AddComponent(new GhostDriver { Mission = mission });
    }

    /// <summary>
    /// Creates one level's fleeing cars and obstacles under Levels, and its spawn point under a
    /// separate parent.
    /// </summary>
    private static void BuildLevel(GameObject levels, GameObject spawns, LevelDesign design, CityModel city, Template blast, Template particles, LevelSounds sounds)
    {
        var level = levels.CreateChild(GameCatalogue.LevelObject(design.Number));
        // Has to stay the level's first child, since BuildTraffic fetches it with GetChild(0).
        var targets = level.CreateChild("Targets");
        for (int t = 0; t < design.Targets.Length; t++)
        {
            var target = design.Targets[t];
            // The design lists only the corner points of a loop; LaneLoop turns them into the path
            // the car follows. Route names count from 1, such as Level3_Route2 for the second car
            // of level 3.
            var route = new WaypointPath($"Level{design.Number}_Route{t + 1}", RoadGraph.LaneLoop(target.Route));
            var (pos, dir) = target.StartPose();
            // The car's name comes from its look, not its place in the list: the first car of
            // level 10 has look 1. Two targets with the same look in one level would therefore
            // share a name.
            FleeingCarBuilder.Build(targets, GameCatalogue.TargetCarName(design.Number, target.Look), target.Look, route, target.StartSpeed, pos, dir, blast, particles, sounds);
        }
        BuildRouteObstacles(level, design, city);
        // Levels start switched off, so their cars and obstacles stay out of play until one level
        // is activated.
        level.SetActive(false);

        // Kept outside the level object, so switching a level off does not switch off its spawn
        // point.
        var spawn = spawns.CreateChild($"SpawnPoint{design.Number}");
        var (p, d) = design.SpawnPose();
        // Lifts the point 5 cm above the designed pose.
        spawn.Transform.LocalPosition = p + new Vector3(0, 0.05f, 0);
        spawn.Transform.LocalEulerAngles = new Vector3(0, SceneCamera.YawOf(d), 0);
    }

    /// <summary>The road works and parked vans on the level's routes, under the level (so only the level being played has them).</summary>
    private static void BuildRouteObstacles(GameObject level, LevelDesign design, CityModel city)
    {
        // The city's own obstacles are passed in along with the design, so the choice of places
        // can take them into account.
        var obstacles = RouteObstacles.For(design, city.Obstacles);
        // A level without obstacles gets no parent object at all, so code looking for that child
        // must allow for its absence.
        if (obstacles.Count == 0) return;
        var parent = level.CreateChild(GameCatalogue.RouteObstaclesObject);
        int n = 0;
        foreach (var o in obstacles)
        {
            // A two-way choice: any kind other than RoadWorks is built as a van, so a new kind
            // needs its own mesh, box and marker here.
            bool works = o.Kind == RouteObstacleKind.RoadWorks;
            // One counter runs over both kinds, so the names might go RoadWorks0, ParkedVan1,
            // RoadWorks2.
            var obj = parent.CreateChild((works ? "RoadWorks" : "ParkedVan") + n++);
            obj.Tag = GameCatalogue.ObstacleTag;
            obj.Transform.LocalPosition = o.Position;
            obj.Transform.LocalEulerAngles = new Vector3(0, o.Yaw, 0);
            obj.AddComponent(new MeshFilter { Mesh = works ? ObstacleMeshes.RoadWorks : ObstacleMeshes.Van });
            obj.AddComponent(new MeshRenderer { IsStatic = true });
            // The collider box belongs to the mesh chosen above; the two choices must stay in
            // step, or cars would hit something other than what is drawn.
            var (center, size) = works ? ObstacleMeshes.RoadWorksBox : ObstacleMeshes.VanBox;
            obj.AddComponent(new BoxCollider { Center = center, Size = size });
            // Road works show larger and orange on the map, vans smaller and pale grey.
            obj.AddComponent(new MinimapItem { Icon = MinimapIcon.Obstacle, Color = works ? new Rgba(255, 150, 40) : new Rgba(220, 220, 220), Size = works ? 6f : 4f, MarkerHeight = 8f });
        }
    }

    /// <summary>
    /// The civilian traffic of the level being opened (the other levels' objects stay without, which
    /// keeps the scene small), under its level object next to the fleeing cars.
    /// </summary>
    private static void BuildTraffic(GameObject levels, GameObject players, Template blast)
    {
        // Clamped first, because the number is then used as an index into both the designs and the
        // children of Levels.
        int number = GameConstants.ClampLevel(GameConstants.currentLevelNumber);
        var design = LevelDesigns.All[number - 1];
        // Level 3 is child 2, as BuildLevel added the levels in list order.
        var level = levels.GetChild(number - 1);
        var traffic = level.CreateChild(GameCatalogue.TrafficObject);
        // Mixes the city seed with the level number. The same value goes to the plan and to the
        // director, so both start from one seed.
        int seed = TrafficPlan.SeedOf(CityModel.DefaultSeed, number);
        // The plan gets the number of civilian looks because each spot's Look is used below as an
        // index into that list.
        var spots = TrafficPlan.For(design, seed, CarLooks.Civilian.Count);
        var cars = new TrafficCar[spots.Count];
        for (int k = 0; k < spots.Count; k++)
        {
            var s = spots[k];
            cars[k] = TrafficCarBuilder.Build(traffic, $"TrafficCar{k + 1}", CarLooks.Civilian[s.Look], s.From, s.To, s.Along, s.CruiseSpeed, blast);
        }
        // Added once the array is full. GetChild(0) is the level's Targets object, which gives the
        // director the fleeing cars beside the police cars.
        traffic.AddComponent(new TrafficDirector { Cars = cars, Players = players, Targets = level.GetChild(0), Seed = seed });
    }

    // ---- HUD -----------------------------------------------------------------------------------

    private static GameObject BuildHud(GameObject canvas, GameManager gm, GamePlayScript mission, out TextWidget coinsText, out ButtonWidget[] sirenButtons)
    {
        // Full-screen groups are laid out on 1280 × 720, and rectangles directly under them use
        // those coordinates. Children of a smaller panel count from the panel's corner: TimeLabel
        // at (14, 6) in the timer panel lands at (34, 26).
        var hud = UiKit.Group(canvas, "HUD", new UiRect(0, 0, 1280, 720));
        hud.AddComponent(ServicesSetup.CreateScreenHooks(hud));

        var timer = UiKit.Panel(hud, "TimerPanel", new UiRect(20, 20, 230, 64), Palette.Card, 16, outline: Palette.Outline);
        UiKit.Text(timer, "TimeLabel", new UiRect(14, 6, 80, 20), "TIME", 16, TextAlign.Left, Palette.SubText);
        var time = UiKit.Text(timer, "TimeText", new UiRect(14, 20, 200, 40), FullTime(), 36, TextAlign.Left, Palette.Text, bold: true);
        // The game manager and the mission share this one clock widget, so text written by either
        // replaces the other's.
        gm.TimeText = time;
        mission.TimeText = time;

        var coins = UiKit.Panel(hud, "CoinsPanel", new UiRect(20, 94, 230, 56), Palette.Card, 16, outline: Palette.Outline);
        UiKit.Image(coins, "Coin", new UiRect(10, 8, 40, 40), SpriteArt.Coin);
        coinsText = UiKit.Text(coins, "CoinsText", new UiRect(58, 12, 160, 34), "0", 30, TextAlign.Left, Palette.Gold, bold: true);

        var pause = UiKit.IconButton(hud, "PauseButton", new UiRect(20, 162, 64, 64), SpriteArt.Pause, gm.PauseBtn, Palette.Muted);
        // Transparent inside, and 6 units wider than the map on each side, so only the outline
        // shows around it.
        var frame = UiKit.Panel(hud, "MiniMapFrame", new UiRect(Minimap.SmallRect.X - 6, Minimap.SmallRect.Y - 6, Minimap.SmallRect.Width + 12, Minimap.SmallRect.Height + 12), Rgba.Transparent, 22, outline: Palette.Outline);
        // Starts 14 units below the map. Its 256 units hold two buttons of 124 with a gap of 8.
        var modes = UiKit.Group(hud, "ControlModeButtons", new UiRect(Minimap.SmallRect.X, Minimap.SmallRect.Bottom() + 14, 256, 60));
        UiKit.Button(modes, "SteerModeButton", new UiRect(0, 0, 124, 56), "WHEEL", gm.Steer, Palette.Muted, fontSize: 20);
        UiKit.Button(modes, "ButtonsModeButton", new UiRect(132, 0, 124, 56), "BUTTONS", gm.UIControls, Palette.Muted, fontSize: 20);
        // The HUD keeps to the window's corners: the clock, coins and pause to the top left, the
        // minimap, its mode buttons and the siren buttons to the top right.
        foreach (var o in new[] { timer, coins, pause.GameObject }) o.GetComponent<Widget>()!.Anchor = UiAnchor.TopLeft;
        foreach (var o in new[] { frame, modes }) o.GetComponent<Widget>()!.Anchor = UiAnchor.TopRight;
        // The siren buttons are not in this list; they are handed over separately as
        // Siren_MiniMap.
        gm.Overitems = [timer, coins, pause.GameObject, frame, modes];
        // A replay of the level shows the clock, coins and minimap, not the controls that do nothing there
        // (the siren buttons below included).
        pause.HiddenWhenWatched = true;
        modes.GetComponent<Widget>()!.HiddenWhenWatched = true;

        sirenButtons = new ButtonWidget[4];
        var entries = new GameObject?[4];
        for (int n = 1; n <= 4; n++)
        {
            // The four buttons lie on the same spot, one per police car, so only the chosen car's
            // should be visible. They start 84 below the map, 10 under the mode buttons, which end
            // at 74. The empty handler is replaced in Build once the cars exist.
            var b = UiKit.IconButton(hud, $"SirenButton{n}", new UiRect(1184, Minimap.SmallRect.Bottom() + 84, 80, 80), SpriteArt.Siren, () => { }, Palette.Muted);
            // Half the button's 80 units, which makes it a circle.
            b.CornerRadius = 40f;
            b.Anchor = UiAnchor.TopRight;
            b.HiddenWhenWatched = true;
            sirenButtons[n - 1] = b;
            entries[n - 1] = b.GameObject;
        }
        gm.Siren_MiniMap = entries;
        // Receives the same array as the game manager, with entry n - 1 belonging to car n.
        hud.AddComponent(new SelectedCarHud { Entries = entries });
        return hud;
    }

    // Until the countdown's first tick the clock shows the level's whole time.
    private static string FullTime()
    {
        // LevelIndex turns the level number into the table's index; the cast drops any fraction of
        // a second.
        int seconds = (int)GameConstants.timeLevelVise[GameConstants.LevelIndex(GameConstants.currentLevelNumber)];
        // Minutes and seconds in two digits each: 125 seconds gives "02 : 05 ", including the
        // trailing space.
        return string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00} ", seconds / 60, seconds % 60);
    }

    /// <summary>
    /// The lower edge of a rectangle, as y grows downward on the screen; used to stack widgets
    /// under the minimap.
    /// </summary>
    private static float Bottom(this UiRect r) => r.Y + r.Height;

    /// <summary>
    /// Builds both steering styles and the pedals, then joins them with keyboard and gamepad into
    /// one input for the police cars.
    /// </summary>
    private static GameObject BuildDrivingControls(GameObject canvas, GameManager gm, out IDriveInput input)
    {
        var controls = UiKit.Group(canvas, "GamePlayControls", new UiRect(0, 0, 1280, 720));
        controls.GetComponent<Widget>()!.HiddenWhenWatched = true;
        // Begins inactive while the arrow buttons begin active, so the buttons are the starting
        // style. The game manager holds both groups, and its Steer and UIControls handlers are on
        // the HUD's mode buttons.
        var wheelGroup = UiKit.Group(controls, "SteerWheel", new UiRect(0, 0, 1280, 720), active: false);
        var wheel = wheelGroup.CreateChild("SteeringWheel").AddComponent(new SteeringWheelControl { Rect = new UiRect(40, 440, 250, 250), Sprite = SpriteArt.SteeringWheel, Anchor = UiAnchor.BottomLeft });
        gm.SteerWheel = wheelGroup;

        var buttons = UiKit.Group(controls, "UIButtons", new UiRect(0, 0, 1280, 720));
        // The click handlers of the arrows and pedals do nothing; the widgets themselves go to
        // OnScreenDriveInput below, which is their link to the car.
        var left = UiKit.IconButton(buttons, "LeftButton", new UiRect(40, 560, 130, 130), SpriteArt.ArrowLeft, () => { }, new Rgba(0, 0, 0, 90));
        var right = UiKit.IconButton(buttons, "RightButton", new UiRect(190, 560, 130, 130), SpriteArt.ArrowRight, () => { }, new Rgba(0, 0, 0, 90));
        left.Anchor = right.Anchor = UiAnchor.BottomLeft;
        gm.UIButtons = buttons;

        // Beside the two steering groups rather than inside one, so the pedals remain whichever
        // style is shown.
        var pedals = UiKit.Group(controls, "Pedals", new UiRect(0, 0, 1280, 720));
        var gas = UiKit.IconButton(pedals, "GasButton", new UiRect(1150, 520, 110, 170), SpriteArt.GasPedal, () => { }, Rgba.Transparent);
        var brake = UiKit.IconButton(pedals, "BrakeButton", new UiRect(1024, 560, 110, 130), SpriteArt.BrakePedal, () => { }, Rgba.Transparent);
        var handbrake = UiKit.Button(pedals, "HandbrakeButton", new UiRect(898, 620, 110, 70), "DRIFT", () => { }, new Rgba(0, 0, 0, 110), fontSize: 20);

        gas.Anchor = brake.Anchor = handbrake.Anchor = UiAnchor.BottomRight;
        var onScreen = new OnScreenDriveInput { Wheel = wheel, Accelerate = gas, Brake = brake, Left = left, Right = right, Handbrake = handbrake };
        // The condition is a lambda, so it looks at the controls afresh whenever it is asked, and
        // it is set on the combined input rather than on one device.
        input = new CombinedDriveInput(new KeyboardDriveInput(), new GamepadDriveInput(), onScreen)
        {
            // The player drives while the driving controls are up: not behind the briefing or after the end.
            IsAllowed = () => controls.ActiveInHierarchy,
        };
        return controls;
    }

    private static void BuildObjective(GameObject canvas, GamePlayScript mission)
    {
        // The briefing shown before play; the mission holds the dialogue and the text it has to
        // fill in.
        var dialog = UiKit.Modal(canvas, "ObjectiveDialogue");
        mission.ObjectiveDialogue = dialog;
        UiKit.Panel(dialog, "ObjectiveCard", new UiRect(340, 150, 600, 420), Palette.Card, 22, outline: Palette.Outline);
        // The objective card ends at x = 940, so this one sits 20 units to its right and ends at
        // 1260, inside the 1280 layout.
        ControlsCard.Build(dialog, new UiRect(960, 150, 300, 300));
        // The same clamping as in BuildTraffic, so the number shown is that of the level whose
        // traffic was built.
        int level = GameConstants.ClampLevel(GameConstants.currentLevelNumber);
        UiKit.Text(dialog, "ObjectiveLevel", new UiRect(340, 176, 600, 36), $"LEVEL {level.ToString(CultureInfo.InvariantCulture)}", 28, TextAlign.Center, Palette.SubText, bold: true);
        UiKit.Text(dialog, "ObjectiveTitle", new UiRect(340, 214, 600, 56), "OBJECTIVE", 46, TextAlign.Center, Palette.Gold, bold: true);
        // Left empty here; the mission gets the widget so that it can write the level's objective.
        mission.ObjectiveText = UiKit.Text(dialog, "ObjectiveText", new UiRect(380, 290, 520, 110), "", 28, TextAlign.Center, Palette.Text);
        UiKit.Text(dialog, "ObjectiveHint", new UiRect(380, 404, 520, 30), "Ram the fleeing cars before the time runs out.", 20, TextAlign.Center, Palette.SubText);
        // START calls the mission directly, so closing the briefing is the mission's job and not
        // the dialogue's.
        UiKit.Button(dialog, "ObjectiveStartButton", new UiRect(500, 460, 280, 80), "START", mission.HideObjective, Palette.Primary, fontSize: 36, labelColor: Palette.PrimaryText);
    }

    private static void BuildEndDialogues(GameObject canvas, GameManager gm, GamePlayScript mission)
    {
        var complete = UiKit.Modal(canvas, "LevelCompleteDialogue");
        UiKit.Panel(complete, "CompleteCard", new UiRect(360, 130, 560, 490), Palette.Card, 22, outline: new Rgba(80, 200, 120));
        UiKit.Text(complete, "CompleteTitle", new UiRect(360, 170, 560, 64), "LEVEL COMPLETE", 50, TextAlign.Center, Palette.Gold, bold: true);
        UiKit.Text(complete, "CompleteText", new UiRect(360, 240, 560, 36), "The streets are safe again.", 24, TextAlign.Center, Palette.SubText);
        // Empty until CoinsReadout, which gets it as EarnedText below, fills it.
        var earned = UiKit.Text(complete, "CompleteEarned", new UiRect(360, 280, 560, 34), "", 28, TextAlign.Center, Palette.Gold, bold: true);
        UiKit.Text(complete, "CompleteBalanceLabel", new UiRect(380, 327, 150, 26), "BALANCE", 20, TextAlign.Right, Palette.SubText);
        UiKit.Image(complete, "CompleteCoin", new UiRect(542, 320, 38, 38), SpriteArt.Coin);
        var balance = UiKit.Text(complete, "CompleteCoins", new UiRect(590, 322, 200, 36), "0", 30, TextAlign.Left, Palette.Gold, bold: true);
        // Counted from the moment the level scene began, on an object that is active from then on.
        var earnings = canvas.AddComponent(new LevelEarnings());
        // Sits on the dialogue, while the earnings it reads sit on the canvas, because the
        // dialogue is not up during the run.
        complete.AddComponent(new CoinsReadout { Text = balance, EarnedText = earned, Earnings = earnings });
        // This run beside the balance: its stars, a new-best mark, its time and what it paid.
        var stars = new StarRow(complete, "RunStars", 476, 366, 36, 6);
        var newBest = UiKit.Panel(complete, "RunNewBest", new UiRect(630, 366, 180, 36), new Rgba(255, 210, 70, 40), 19, outline: Palette.Gold);
        // Placed relative to the badge, so it moves and hides with it.
        UiKit.Text(newBest, "RunNewBestText", new UiRect(0, 2, 180, 32), "NEW BEST", 24, TextAlign.Center, Palette.Gold, bold: true);
        var runLine = UiKit.Text(complete, "RunLine", new UiRect(360, 408, 560, 30), "", 22, TextAlign.Center, Palette.SubText);
        complete.AddComponent(new RunResultPanel { Stars = stars, NewBest = newBest, RunLine = runLine });
        UiKit.Button(complete, "CompleteNextButton", new UiRect(480, 448, 320, 74), "NEXT LEVEL", gm.NextButton, Palette.Success, fontSize: 32);
        // On the canvas rather than in a dialogue, because the complete and fail cards both use
        // it.
        var replays = canvas.AddComponent(new ReplayLauncher());
        // Three buttons of 160 with gaps of 10 fill x = 390 to 890, centred on the screen's middle
        // at 640.
        UiKit.Button(complete, "CompleteRestartButton", new UiRect(390, 536, 160, 64), "RETRY", mission.Restart, Palette.Secondary, fontSize: 24);
        UiKit.Button(complete, "CompleteReplayButton", new UiRect(560, 536, 160, 64), "WATCH REPLAY", replays.WatchLast, Palette.Muted, fontSize: 20);
        UiKit.Button(complete, "CompleteHomeButton", new UiRect(730, 536, 160, 64), "HOME", gm.Home, Palette.Muted, fontSize: 24);
        // Both controllers keep a reference to the same dialogue, as they do for the fail dialogue
        // below.
        gm.Complete = complete;
        mission.LevelCompleteDialogue = complete;

        var fail = UiKit.Modal(canvas, "LevelFailDialogue");
        UiKit.Panel(fail, "FailCard", new UiRect(380, 170, 520, 380), Palette.Card, 22, outline: Palette.Danger);
        UiKit.Text(fail, "FailTitle", new UiRect(380, 200, 520, 64), "TIME'S UP", 54, TextAlign.Center, new Rgba(255, 110, 100), bold: true);
        UiKit.Text(fail, "FailText", new UiRect(380, 274, 520, 60), "The criminals got away.\nTry again?", 24, TextAlign.Center, Palette.SubText);
        // Restarts through the game manager, whereas the complete and pause panels call the
        // mission's Restart; check both when changing how a level restarts.
        UiKit.Button(fail, "FailRestartButton", new UiRect(470, 360, 340, 80), "TRY AGAIN", gm.Restart, Palette.Primary, fontSize: 32, labelColor: Palette.PrimaryText);
        UiKit.Button(fail, "FailHomeButton", new UiRect(470, 460, 160, 64), "HOME", gm.Home, Palette.Muted, fontSize: 24);
        UiKit.Button(fail, "FailReplayButton", new UiRect(650, 460, 160, 64), "WATCH REPLAY", replays.WatchLast, Palette.Muted, fontSize: 20);
        gm.GameFail = fail;
        mission.LevelFailDialogue = fail;
    }

    // ---- player HUD and settings ----------------------------------------------------------------

    // Speed, targets left, the edge arrow and the coin pop; focus and gamepad pauses, the cursor and the
    // player's bindings. The minimap setting hides the map frame with the map.
    private static HudSystems BuildPlayerHud(GameObject canvas, GameObject hud, GameManager gm, GamePlayScript mission) =>
        HudBuilder.Build(canvas, gm, mission, null, hud.FindChild("MiniMapFrame"));

    // The settings screen over the pause panel, and the pause panel's button that opens it.
    private static void BuildPauseSettings(GameObject canvas, GameManager gm, HudSystems hud)
    {
        // Built after the pause panel, on the same canvas.
        var screen = SettingsScreenBuilder.Build(canvas);
        // Tells the pause guard about the settings screen, which did not exist when the HUD
        // systems were built.
        hud.PauseGuard.Settings = screen;
        // Found by name, so renaming PauseCard in BuildPause would make this lookup fail.
        var card = gm.PausePanel!.FindChild("PauseCard")!.GetComponent<PanelWidget>()!;
        // Grows the card from 400 to 470 units to make room for a fourth button. Its lower edge
        // moves from 560 to 630, and the new button ends at 598.
        card.Rect = card.Rect with { Size = new Vector2(card.Rect.Width, 470) };
        // Starts 16 units below HOME, which ends at 518, matching the gap between the buttons
        // above.
        UiKit.Button(gm.PausePanel, "PauseSettingsButton", new UiRect(500, 534, 280, 64), "SETTINGS", screen.Open, Palette.Muted, fontSize: 24);
    }

    private static void BuildPause(GameObject canvas, GameManager gm, GamePlayScript mission)
    {
        var pause = UiKit.Modal(canvas, "PausePanel");
        UiKit.Panel(pause, "PauseCard", new UiRect(440, 160, 400, 400), Palette.Card, 22, outline: Palette.Outline);
        UiKit.Text(pause, "PauseTitle", new UiRect(440, 186, 400, 64), "PAUSED", 52, TextAlign.Center, Palette.Gold, bold: true);
        UiKit.Button(pause, "PauseResumeButton", new UiRect(500, 270, 280, 76), "RESUME", gm.ResumeBtn, Palette.Success, fontSize: 30);
        UiKit.Button(pause, "PauseRestartButton", new UiRect(500, 362, 280, 70), "RESTART", mission.Restart, Palette.Secondary, fontSize: 26);
        UiKit.Button(pause, "PauseHomeButton", new UiRect(500, 448, 280, 70), "HOME", gm.Home, Palette.Muted, fontSize: 26);
        // BuildPauseSettings reads the panel back from here, so it has to be set before that runs.
        gm.PausePanel = pause;
    }
}
