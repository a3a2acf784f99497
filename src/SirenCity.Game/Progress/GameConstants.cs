using SirenCity.Game.Replay;

namespace SirenCity.Game.Progress;

/// <summary>
/// The level scene's inputs for this run: the level being played, the chosen car, and one entry per
/// level of time limit, speed ceiling, deaths to complete and objective. In memory only; a launch
/// starts again from the initial values.
/// </summary>
public static class GameConstants
{
    public const int LevelCount = 10;

    private static int levelNumber = 4;
    private static int playerNumber = 1;

    /// <summary>Level being played, 1..10. A fresh run that skips the level buttons plays level 4. (A thread running a re-run sees the re-run's.)</summary>
    public static int currentLevelNumber
    {
        get => ReplayStatics.Current is { } rerun ? rerun.Level : levelNumber;
        set
        {
            if (ReplayStatics.Current is { } rerun) rerun.Level = value;
            else levelNumber = value;
        }
    }

    /// <summary>Chosen police car, 1..4: child <c>currentPlayerNumber - 1</c> of the level scene's car container. (A thread running a re-run sees the re-run's.)</summary>
    public static int currentPlayerNumber
    {
        get => ReplayStatics.Current is { } rerun ? rerun.Car : playerNumber;
        set
        {
            if (ReplayStatics.Current is { } rerun) rerun.Car = value;
            else playerNumber = value;
        }
    }

    // The four tables are indexed by level - 1. They are filled once and read-only from then on,
    // so nothing in a run can change a level's limits for the levels played after it.

    /// <summary>Time limit of each level, seconds.</summary>
    public static readonly IReadOnlyList<float> timeLevelVise =
        Array.AsReadOnly(new float[] { 180, 200, 400, 400, 400, 400, 500, 500, 500, 600 });

    /// <summary>Speed ceiling of the fleeing targets, in path-mover speed units.</summary>
    public static readonly IReadOnlyList<float> MaxSpeed =
        Array.AsReadOnly(new float[] { 12, 13, 14, 15, 16, 17, 18, 20, 22, 25 });

    /// <summary>Enemy deaths that complete the level.</summary>
    public static readonly IReadOnlyList<int> NumberOfEnemies =
        Array.AsReadOnly(new[] { 1, 1, 2, 2, 2, 2, 3, 3, 3, 4 });

    /// <summary>Objective shown before the level starts; trailing blanks are part of the text.</summary>
    public static readonly IReadOnlyList<string> ObjectiveStrings = Array.AsReadOnly(new[]
    {
        "Chase the gangster and hit him.",
        "Rush the car and destroy enemy car. ",
        "Hit the mobs car to save the town.",
        "Chase 2 enemy cars to save people. ",
        "Thieves are scattered in city find and destroy their cars. ",
        "Two cars are moving toward P.M house stop them by hitting.",
        "Filibuster cars are running away. Chase and hit them all. ",
        "You are running out of time. Kill the mobs in time. ",
        "Hit the cars destroying innocent people in city. ",
        "Stop the terrorist going to shot in different areas of city. ",
    });

    /// <summary>Table index of a level number, clamped so no table is read outside its ten entries.</summary>
    public static int LevelIndex(int level) => Math.Clamp(level, 1, LevelCount) - 1;

    /// <summary>The level number clamped into 1..10.</summary>
    public static int ClampLevel(int level) => Math.Clamp(level, 1, LevelCount);

    internal static void ResetForTests()
    {
        currentLevelNumber = 4;
        currentPlayerNumber = 1;
    }
}
