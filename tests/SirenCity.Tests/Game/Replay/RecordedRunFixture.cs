using SirenCity.Game.Progress;
using SirenCity.Game.Replay;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Replay;

/// <summary>A level played from the menu by clicks with the autopilot driving, until its end dialogue.</summary>
internal static class RecordedRunFixture
{
    /// <param name="during">Called every frame of the chase with the seconds since START (pause, settings, focus ...).</param>
    public static (GameRun Run, RunSummary Summary) Play(int level = 1, int weather = 2, int car = 1, float frameSeconds = 1f / 60f,
        Action<GameRun, double>? during = null)
    {
        var run = new GameRun(frameSeconds, GameRun.PrefsWithLevelsOpen(level));
        run.StartLevel(level, weather, car);
        run.Host.Frames(20);
        run.Click("ObjectiveStartButton");
        // No key pressed for the lights: the recorded level keeps its on-screen controls laid out.
        run.EngageAutopilot(lightsAndSiren: false);
        double since = 0;
        bool ended = run.Host.RunUntil(() =>
        {
            during?.Invoke(run, since);
            since += frameSeconds;
            return run.Shown("LevelCompleteDialogue") || run.Shown("LevelFailDialogue");
        }, GameConstants.timeLevelVise[level - 1] + 60);
        Assert.True(ended, "the level ends");
        run.Host.Frames(1);
        var summary = run.Engine.Services.Get<RunArchive>().Last;
        Assert.NotNull(summary);
        return (run, summary!);
    }
}
