using System.Globalization;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Replay;

namespace SirenCity.Game.Results;

/// <summary>
/// This run on the completion screen: its time from START, the coins it paid, its stars, and a
/// "NEW BEST" mark when it beat the level's best (or is its first win). Filled in once the run is archived.
/// </summary>
public sealed class RunResultPanel : Component
{
    public StarRow Stars = null!;
    public TextWidget RunLine = null!;
    public GameObject NewBest = null!;

    private RunArchive archive = null!;
    private RunSummary? shown;

    public override void Awake() => archive = Engine.Services.Get<RunArchive>();

    public override void OnEnable()
    {
        // The run that ended now is archived later in this frame; anything before it is not this run.
        shown = archive.Last;
        Stars.Show(0);
        NewBest.SetActive(false);
        RunLine.Text = "";
    }

    // The run is archived at the end of the frame its dialogue opened in.
    public override void Update()
    {
        var last = archive.Last;
        if (last == null || ReferenceEquals(last, shown)) return;
        shown = last;
        var run = last.Run;
        Stars.Show(last.Stars);
        NewBest.SetActive(last.NewBest);
        RunLine.Text = string.Format(CultureInfo.InvariantCulture, "TIME {0}   COINS +{1}   LEFT {2}",
            RunTimeText.Of(run.RunTime), run.CoinsPaid, RunTimeText.Of(run.TimeLeft));
    }
}
