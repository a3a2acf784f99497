using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Progress;
using SirenCity.Game.Replay;

namespace SirenCity.Game.Results;

/// <summary>
/// The stars and best time of each won level on its card in the level selection, read from the results
/// each time the selection opens. A level not yet won shows neither.
/// </summary>
public sealed class LevelCardResults : Component
{
    /// <summary>By level − 1.</summary>
    public StarRow[] Stars = [];
    /// <summary>By level − 1.</summary>
    public TextWidget[] BestTimes = [];

    private ResultsStore results = null!;

    public override void Awake() => results = Engine.Services.Get<RunArchive>().Results;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        for (int i = 0; i < GameConstants.LevelCount && i < Stars.Length && i < BestTimes.Length; i++)
        {
            var best = results.Best(i + 1);
            Stars[i].Show(best?.Stars ?? 0);
            BestTimes[i].GameObject.SetActive(best != null);
            if (best != null) BestTimes[i].Text = "BEST " + RunTimeText.Of(best.BestTime);
        }
    }
}
