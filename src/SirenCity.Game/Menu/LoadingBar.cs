using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Game.Menu;

/// <summary>A bar that sweeps across its track while the loading screen shows (real time, so it moves even when the game is frozen).</summary>
public sealed class LoadingBar : Component
{
    public PanelWidget? Bar;
    public float TrackWidth = 600f;

    private double shownAt;

    public override void OnEnable() => shownAt = Engine.Time.UnscaledTime;

    public override void Update()
    {
        if (Bar == null) return;
        float t = (float)((Engine.Time.UnscaledTime - shownAt) % 1.2 / 1.2);
        var r = Bar.Rect;
        Bar.Rect = new UiRect(r.X, r.Y, MathF.Max(8f, TrackWidth * (1f - (1f - t) * (1f - t))), r.Height);
    }
}
