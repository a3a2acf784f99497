/*
 * Loads the level scene on a test host and checks that the objects, references and starting values
 * its components rely on are in place. LoadLevelScene stores the chosen car and level, loads the
 * scene and runs one frame; the tests then walk the scene from its named roots or look objects up
 * through the engine. Levels and cars are numbered from 1 in the preferences but sit at child
 * index number - 1. Changing the order or names of these objects therefore breaks lookups as well
 * as tests.
 */
using SirenCity.Engine.Audio;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Packages.PathMover;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game;
using SirenCity.Game.Content.City;
using SirenCity.Game.Content.Looks;
using SirenCity.Game.Effects;
using SirenCity.Game.Level;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Game.Settings;
using SirenCity.Game.Pursuit;
using Xunit;

namespace SirenCity.Tests.Game.Content.Scenes;

/// <summary>The level scene carries every object and value its components expect.</summary>
public class LevelSceneTests
{
    /// <summary>
    /// Tags and Names run in parallel: the same index in both is the same look of car, as in the
    /// level designs.
    /// </summary>
    private static readonly string[] Tags = ["AI", "ScndAI", "ThirdAI", "FourthAI", "FifthAI"];
    private static readonly string[] Names = ["EnemyAICarNew", "CioCarAI", "R34 z tune_AI", "VK9_AI", "Fall_GuyAI"];

    /// <summary>
    /// The preferences and the static level number are set before LoadNow, so the scene finds them
    /// while it loads. Setting them afterwards would test the wrong car or level.
    /// </summary>
    private static TestHost LoadLevelScene(int level = 1, int car = 1)
    {
        var host = new TestHost();
        host.Prefs.SetInt(PrefKeys.SelectCar, car);
        host.Prefs.SetInt(PrefKeys.Level, level);
        GameConstants.currentLevelNumber = level;
        GameSetup.Configure(host.Engine, GameSettings.InMemory(host.Log));
        host.Engine.Scenes.LoadNow(GameCatalogue.LevelScene);
        host.Frames(1);
        return host;
    }

    /// <summary>
    /// Single throws when no root or more than one has the name, so a missing or doubled container
    /// fails the test here.
    /// </summary>
    private static GameObject Root(TestHost host, string name) => host.Scene.Roots.Single(r => r.Name == name);

    [Fact]
    public void FourPoliceCarsWaitInTheirContainerEachWithItsOwnLightBar()
    {
        var host = LoadLevelScene(car: 2);
        var players = Root(host, "Players");
        Assert.Equal(4, players.ChildCount);
        // Listed in the order of the cars in the container, because each car is checked against
        // the entry with its own index.
        var barTypes = new[] { typeof(PoliceLights), typeof(PoliceLightstwo), typeof(PoliceLightsthird), typeof(PoliceLightsfourth) };
        for (int k = 0; k < 4; k++)
        {
            var car = players.GetChild(k);
            // The stored car 2 is the child at index 1, and no other car may be active.
            Assert.Equal(k == 1, car.ActiveSelf);
            Assert.Equal("Player", car.Tag);
            Assert.NotNull(car.GetComponent<CarController>()!.Input);
            Assert.NotNull(car.GetComponent<PoliceCaught>()!.CoinsText);
            Assert.NotNull(car.GetComponent<Rigidbody>());
            Assert.NotNull(car.GetComponent<BoxCollider>());
            Assert.NotNull(car.GetComponent<MinimapItem>());
            var bar = car.FindChild("LightBar")!;
            var lights = bar.GetComponent<PoliceLightBar>()!;
            // IsType wants the exact type, so a car with another car's light bar fails although
            // GetComponent finds it through the shared PoliceLightBar type.
            Assert.IsType(barTypes[k], lights);
            Assert.NotNull(bar.GetComponent<AudioSource>());
            Assert.Equal(2, lights.RedLights.Count);
            Assert.Equal(2, lights.BlueLights.Count);
            Assert.NotNull(car.FindChild("WheelFL"));
        }
    }

    [Fact]
    public void TheTenLevelsHoldTheirTargetsNamedAndTaggedForTheRewards()
    {
        var host = LoadLevelScene();
        var levels = Root(host, "Levels");
        Assert.Equal(10, levels.ChildCount);
        for (int level = 1; level <= 10; level++)
        {
            var obj = levels.GetChild(level - 1);
            Assert.Equal($"Level_{level}", obj.Name);
            // The helper loaded level 1, so the other nine must be present but inactive.
            Assert.Equal(level == 1, obj.ActiveSelf);
            // The targets sit in the level's first child, where GameRun.LiveTargets also looks, so
            // that child must stay first.
            var targets = obj.GetChild(0).Children;
            Assert.True(targets.Count >= GameConstants.NumberOfEnemies[level - 1], $"level {level} has enough cars to complete");
            // Level 10 is the one level without a car of look 0, whose tag is AI.
            Assert.Equal(level != 10, targets.Any(t => t.Tag == "AI"));
            foreach (var t in targets)
            {
                // IndexOf gives -1 for an unknown tag, which must be caught before the value is
                // used to index Names.
                int look = Array.IndexOf(Tags, t.Tag);
                Assert.True(look >= 0, $"{t.Name} carries a target tag");
                // Names are compared exactly. Level 7's car of look 0 carries a space at the end
                // of its name, so trimming it would fail here.
                string expected = level == 7 && look == 0 ? "EnemyAICarNew " : Names[look];
                Assert.Equal(expected, t.Name);
                var mover = t.GetComponent<PathMover>()!;
                Assert.NotNull(mover.Path);
                Assert.True(mover.StartSpeed < GameConstants.MaxSpeed[level - 1], "targets start below their level's ceiling");
                Assert.NotNull(t.GetComponent<SpeedHandlerScript>());
                var health = t.GetComponent<Enemies_Health>()!;
                Assert.True(health.EnemyHealth <= 0f && health.DamageFector > 0f, "the first ram kills, before the wreck removes the car");
                Assert.False(health.camera!.ActiveSelf);
                // The camera must be a direct child of its own target, not one shared between
                // cars.
                Assert.Same(t, health.camera.Parent);
                Assert.NotNull(t.GetComponent<BoxCollider>());
                // A kinematic body is not pushed about by forces, so the car's movement is left to
                // its mover.
                Assert.True(t.GetComponent<Rigidbody>()!.IsKinematic);
                Assert.NotNull(t.GetComponent<MinimapItem>());
                var wreck = t.GetComponent<EraseEnemy>()!;
                // The wreck component is attached but switched off at the start; a car must not
                // begin the level as a wreck.
                Assert.False(wreck.Enabled);
                Assert.NotNull(wreck.Particles);
            }
            Assert.Equal(targets.Count, targets.Select(t => t.Tag).Distinct().Count());
        }
    }

    [Fact]
    public void SpawnPointsAndLevelFlowComponentsAreSet()
    {
        var host = LoadLevelScene();
        var spawns = Root(host, "SpawnPoints");
        Assert.Equal(10, spawns.ChildCount);
        Assert.All(spawns.Children, s => Assert.True(RoadGraph.IsOnRoad(s.Transform.Position, 2f)));

        var gm = host.Engine.FindObjectOfType<GameManager>()!;
        Assert.Equal(5, gm.Overitems.Length);
        Assert.All(gm.Overitems, Assert.NotNull);
        Assert.Equal(4, gm.Siren_MiniMap.Length);
        Assert.All(gm.Siren_MiniMap, Assert.NotNull);
        // The order counts, because Equal compares item by item. It differs from the numbers in
        // GameRun.WeatherButton, where 1 is rain and 2 is day.
        Assert.Equal(new[] { Skyboxes.Day, Skyboxes.Rain, Skyboxes.Night, Skyboxes.Sunny }, gm.secondSkybox.Select(s => s!).ToArray());
        Assert.NotNull(gm.Complete);
        Assert.NotNull(gm.PausePanel);
        Assert.NotNull(gm.GameFail);
        Assert.NotNull(gm.SteerWheel);
        Assert.NotNull(gm.UIButtons);
        Assert.NotNull(gm.Rain);
        Assert.NotNull(gm.TimeText);

        var mission = host.Engine.FindObjectOfType<GamePlayScript>()!;
        // Same checks identity here and below: the mission must hold the very objects in the scene
        // and share the dialogues and time text with the game manager, since an equal-looking copy
        // would leave one of them working on the wrong object.
        Assert.Same(Root(host, "Players"), mission.players);
        Assert.Same(Root(host, "Levels"), mission.levels);
        Assert.Same(spawns, mission.spwanPoints);
        Assert.NotNull(mission.mainCamera.GetComponent<CameraComponent>());
        Assert.NotNull(mission.playerMap);
        Assert.Same(gm.TimeText, mission.TimeText);
        Assert.Same(gm.Complete, mission.LevelCompleteDialogue);
        Assert.Same(gm.GameFail, mission.LevelFailDialogue);
        Assert.NotNull(mission.ObjectiveText);
        Assert.NotNull(mission.GamePlayControls);
        Assert.NotNull(host.Engine.FindObjectOfType<ObstaclesMainCs>());

        // Only the driven car's siren control shows.
        Assert.True(host.Engine.Find("SirenButton1") != null);
        // The helper's default is car 1, so SirenButton1 must be found and SirenButton2 must not.
        Assert.Null(host.Engine.Find("SirenButton2"));
    }

    [Fact]
    public void ObstaclesGetTheirEyeCameraTwins()
    {
        var host = LoadLevelScene();
        var obstacles = new List<GameObject>();
        host.Engine.FindAllWithTag(GameCatalogue.ObstacleTag, obstacles);
        Assert.NotEmpty(obstacles);
        foreach (var o in obstacles)
        {
            Assert.NotNull(o.GetComponent<MeshFilter>()!.Mesh);
            Assert.NotNull(o.GetComponent<MeshRenderer>());
            var twin = o.FindChild(ObstaclesMainCs.TwinName)!;
            Assert.Equal(Layers.EyeCamLayer, twin.Layer);
        }

        // A camera draws a layer only when that layer's bit is set in its culling mask, so a zero
        // result of the & means the twins stay out of that view.
        uint eye = Layers.Mask(Layers.EyeCamLayer);
        var main = host.Engine.Find("MainCamera")!.GetComponent<CameraComponent>()!;
        var map = host.Engine.Find("MiniMap")!.GetComponent<CameraComponent>()!;
        Assert.True((main.CullingMask & eye) == 0, "the chase view leaves the twins out");
        Assert.True((map.CullingMask & eye) != 0, "the minimap shows the twins");
    }

    /// <summary>
    /// Level 2 stands for the levels without route obstacles and level 5 for those with them, six
    /// in its case.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(5, 6)]
    public void TheLevelBeingPlayedHasItsRouteObstaclesSolidTaggedAndOnTheMap(int level, int expected)
    {
        var host = LoadLevelScene(level);
        var levels = Root(host, "Levels");
        var root = levels.GetChild(level - 1).FindChild(GameCatalogue.RouteObstaclesObject);
        // A level without route obstacles may lack the container altogether, so a null root counts
        // as an empty list.
        var obstacles = root?.Children.ToList() ?? [];
        Assert.Equal(expected, obstacles.Count);
        foreach (var o in obstacles)
        {
            Assert.True(o.ActiveInHierarchy);
            Assert.Equal(GameCatalogue.ObstacleTag, o.Tag);
            Assert.NotNull(o.GetComponent<BoxCollider>());
            // A collider without a rigidbody makes the obstacle a fixed solid rather than
            // something a car can knock away.
            Assert.Null(o.GetComponent<Rigidbody>());
            Assert.Equal(MinimapIcon.Obstacle, o.GetComponent<MinimapItem>()!.Icon);
            Assert.NotNull(o.FindChild(ObstaclesMainCs.TwinName));
        }
        // The other levels' obstacles are not in this one's streets.
        var other = levels.GetChild(level == 5 ? 5 : 4).FindChild(GameCatalogue.RouteObstaclesObject)!;
        Assert.All(other.Children, o => Assert.False(o.ActiveInHierarchy));
    }

    [Fact]
    public void ObjectCountStaysSaneAndButtonNamesAreUnique()
    {
        var host = LoadLevelScene();
        var all = host.Scene.AllObjects().ToList();
        Assert.InRange(all.Count, 500, 3000);
        var buttons = all.Where(o => o.GetComponent<ButtonWidget>() != null).Select(o => o.Name).ToList();
        // Tests click buttons by name, so two with the same name would make a click ambiguous.
        Assert.Equal(buttons.Count, buttons.Distinct().Count());
        // Picks the rendered objects two steps below Blocks, that is the parts of each block. The
        // ?. operators let objects with no parent or grandparent drop out instead of throwing.
        Assert.All(all.Where(o => o.GetComponent<MeshRenderer>() != null && o.Parent?.Parent?.Name == "Blocks"),
            o => Assert.True(o.GetComponent<MeshRenderer>()!.IsStatic));
    }

    [Theory]
    [InlineData("Rain", true)]
    [InlineData("Day", false)]
    [InlineData("Night", false)]
    [InlineData("Suny", false)]
    public void EachWeatherGetsItsSkyAndRain(string weather, bool raining)
    {
        // The host is set up by hand because the weather must be stored before the scene loads,
        // and LoadLevelScene creates its own host and loads at once.
        var host = new TestHost();
        host.Prefs.SetString(PrefKeys.Weather, weather);
        host.Prefs.SetInt(PrefKeys.SelectCar, 1);
        GameSetup.Configure(host.Engine, GameSettings.InMemory(host.Log));
        host.Engine.Scenes.LoadNow(GameCatalogue.LevelScene);
        host.Frames(1);
        // "Suny" is the spelling of the stored value and reaches Sunny through the default case.
        var expected = weather switch { "Rain" => Skyboxes.Rain, "Day" => Skyboxes.Day, "Night" => Skyboxes.Night, _ => Skyboxes.Sunny };
        Assert.Same(expected, host.Scene.Render.Skybox);
        Assert.Equal(raining, host.Engine.Find("Rain") != null);
        Assert.Equal(weather == "Night", host.Scene.Render.Skybox!.IsNight);
    }
}
