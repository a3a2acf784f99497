namespace SirenCity.Game.Progress;

/// <summary>
/// The names the game's scenes, objects and tags are found by. The scene builders give them and the
/// components look them up, both from here, so a name is written once. Every name is exact, blanks
/// included: stored scenes, the catch rewards and the completion tests depend on them letter for letter.
/// </summary>
public static class GameCatalogue
{
    /// <summary>Build index of the menu scene, the scene a launch starts in.</summary>
    public const int MenuScene = 0;
    /// <summary>Build index of the level scene.</summary>
    public const int LevelScene = 1;
    public const string MenuSceneName = "Menu";
    public const string LevelSceneName = "GamePlay";

    /// <summary>The police car the player drives.</summary>
    public const string PlayerTag = "Player";
    /// <summary>Scene objects that hurt the police car more when they ram it.</summary>
    public const string EnemyTag = "Enemy";
    /// <summary>The cones and barriers of the city.</summary>
    public const string ObstacleTag = "Obstacle";

    /// <summary>The city's root object (it carries the road graph).</summary>
    public const string CityObject = "City";
    /// <summary>The city's ground: touching it is not a crash.</summary>
    public const string GroundObject = "GroundCollider";
    /// <summary>The child of the running level's object that holds its civilian traffic.</summary>
    public const string TrafficObject = "Traffic";
    /// <summary>The child of a level object holding the road works and parked vans on its routes.</summary>
    public const string RouteObstaclesObject = "RouteObstacles";

    /// <summary>Tags of the fleeing targets 1 to 5 of a level, by target number − 1.</summary>
    public static readonly IReadOnlyList<string> TargetTags = ["AI", "ScndAI", "ThirdAI", "FourthAI", "FifthAI"];

    /// <summary>Object names of the fleeing cars 1 to 5, by target number − 1 (the catch rewards wreck them by name).</summary>
    public static readonly IReadOnlyList<string> TargetCarNames = ["EnemyAICarNew", "CioCarAI", "R34 z tune_AI", "VK9_AI", "Fall_GuyAI"];

    /// <summary>The level objects, one per level, each holding that level's targets; by level − 1.</summary>
    public static readonly IReadOnlyList<string> LevelObjects =
        ["Level_1", "Level_2", "Level_3", "Level_4", "Level_5", "Level_6", "Level_7", "Level_8", "Level_9", "Level_10"];

    /// <summary>
    /// The targets of each level, by level − 1: the tags its completion waits on. Levels 1 to 9 have
    /// the first one to five targets; level 10 has targets 2 to 5 ("AI" is left out).
    /// </summary>
    public static readonly IReadOnlyList<IReadOnlyList<string>> TargetTagsByLevel =
        [Targets(0, 1), Targets(0, 2), Targets(0, 2), Targets(0, 3), Targets(0, 3), Targets(0, 4), Targets(0, 4), Targets(0, 5), Targets(0, 5), Targets(1, 4)];

    /// <summary>The level object of level 1..10.</summary>
    public static string LevelObject(int level) => LevelObjects[level - 1];

    /// <summary>Object name of fleeing car <paramref name="target"/> (0..4) in a level; level 7 names its first car with a trailing blank.</summary>
    public static string TargetCarName(int level, int target) =>
        level == 7 && target == 0 ? TargetCarNames[0] + " " : TargetCarNames[target];

    private static string[] Targets(int first, int count) => [.. TargetTags.Skip(first).Take(count)];
}
