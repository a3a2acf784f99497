using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using System.Globalization;
using SirenCity.Game.Content.Ui;
using SirenCity.Game.Mission;

namespace SirenCity.Game.Replay;

/// <summary>
/// The viewer's screen: a title bar (the run, and a notice when it is shown from positions), and a
/// control bar (play/pause, step, the four speeds, the four views, the seek bar with the run's clock, close).
/// </summary>
public sealed class ReplayViewerUi
{
    // Opaque: the run's speedometer and pedals lie beneath it.
    private static readonly Rgba Bar = new(8, 12, 22, 255);
    private const float Top = 488;
    private static readonly Rgba Chosen = Palette.Primary;
    private static readonly Rgba Idle = Palette.Muted;
    public static readonly UiRect SeekRect = new(330, 652, 620, 44);

    private readonly ButtonWidget[] speeds = new ButtonWidget[4];
    private readonly ButtonWidget[] views = new ButtonWidget[4];
    private ButtonWidget play = null!;
    private TextWidget title = null!;
    private TextWidget notice = null!;
    private TextWidget clock = null!;
    private PanelWidget fill = null!;
    private TextWidget seeking = null!;
    private int shownSeekPercent = -1;
    private GameObject trackHud = null!;
    private TextWidget trackTime = null!;
    private TextWidget trackTargets = null!;
    private TextWidget trackWhy = null!;
    private int shownTenths = -1;
    private int shownSecondsLeft = -1;
    private int shownTargetsLeft = -1;

    public static readonly string[] ViewNames = ["CHASE", "ORBIT", "DRONE", "TV"];

    // "EXACT RE-RUN ON ITS WAY… 0 %" to "… 100 %", made once: the label changes many times a second during a seek.
    private static readonly string[] SeekingTexts = Enumerable.Range(0, 101).Select(p => SeekingLabel + p.ToString(CultureInfo.InvariantCulture) + " %").ToArray();

    /// <summary>The bar's label while a far seek is on its way (the picture meanwhile is the recorded positions).</summary>
    public const string SeekingLabel = "EXACT RE-RUN ON ITS WAY… ";

    /// <summary>The recorded-positions tag's second line while a far seek is on its way.</summary>
    public const string SeekingTag = "EXACT RE-RUN ON ITS WAY";

    public static ReplayViewerUi Build(GameObject root, ReplayViewer viewer)
    {
        root.AddComponent(new Canvas { SortOrder = ReplayViewer.SortOrder, OwnsInput = true });
        var ui = new ReplayViewerUi();
        // Everything sits in one bar along the bottom, clear of the run's own clock and coins at the top
        // (and of a banner there).
        var bar = UiKit.Panel(root, "ReplayControls", new UiRect(0, Top, 1280, 720 - Top), Bar, 0, blocks: true);
        ui.title = UiKit.Text(bar, "ReplayTitle", new UiRect(24, 8, 900, 34), "", 26, TextAlign.Left, Palette.Gold, bold: true);
        ui.notice = UiKit.Text(bar, "ReplayNotice", new UiRect(24, 42, 1090, 26), "", 18, TextAlign.Left, new Rgba(255, 170, 120));
        UiKit.Button(bar, "ReplayClose", new UiRect(1140, 10, 120, 52), "CLOSE", viewer.Close, Palette.Danger, fontSize: 24);
        UiKit.Text(bar, "ReplaySpeedLabel", new UiRect(24, 76, 120, 26), "SPEED", 18, TextAlign.Left, Palette.SubText);
        for (int i = 0; i < 4; i++)
        {
            int index = i;
            ui.speeds[i] = UiKit.Button(bar, $"ReplaySpeed{i}", new UiRect(24 + i * 92, 102, 84, 44), ReplayViewer.SpeedNames[i], () => viewer.SetSpeed(index), Idle, fontSize: 22);
        }
        UiKit.Text(bar, "ReplayViewLabel", new UiRect(770, 76, 120, 26), "VIEW", 18, TextAlign.Left, Palette.SubText);
        for (int i = 0; i < 4; i++)
        {
            var mode = (ReplayCameraMode)i;
            ui.views[i] = UiKit.Button(bar, $"ReplayView{ViewNames[i]}", new UiRect(770 + i * 124, 102, 116, 44), ViewNames[i], () => viewer.SetCamera(mode), Idle, fontSize: 22);
        }
        ui.play = UiKit.Button(bar, "ReplayPlay", new UiRect(24, SeekRect.Y - Top, 130, 44), "PAUSE", viewer.TogglePause, Palette.Success, fontSize: 22);
        UiKit.Button(bar, "ReplayStep", new UiRect(164, SeekRect.Y - Top, 130, 44), "STEP", viewer.Step, Palette.Secondary, fontSize: 22);
        var seek = UiKit.Button(bar, "ReplaySeek", new UiRect(SeekRect.X, SeekRect.Y - Top, SeekRect.Width, SeekRect.Height), "", () => { }, new Rgba(30, 40, 64), fontSize: 1);
        seek.CornerRadius = 10f;
        seek.OnClick = () => viewer.SeekTo((viewer.Engine.Input.Pointer.X - SeekRect.X) / SeekRect.Width);
        ui.fill = UiKit.Panel(seek.GameObject, "ReplaySeekFill", new UiRect(0, 0, 0, SeekRect.Height), new Rgba(246, 186, 30, 170), 10).GetComponent<PanelWidget>()!;
        // While a far seek is on its way: the bar shows the point shown from the recorded positions, and this how
        // far the exact re-run has got.
        ui.seeking = UiKit.Text(seek.GameObject, "ReplaySeeking", new UiRect(0, 6, SeekRect.Width, 32), "", 22, TextAlign.Center, Palette.Text, bold: true);
        ui.seeking.GameObject.SetActive(false);
        ui.clock = UiKit.Text(bar, "ReplayClock", new UiRect(960, SeekRect.Y - Top + 6, 300, 34), "", 24, TextAlign.Right, Palette.Text, bold: true);
        ui.BuildTrackHud(root);
        return ui;
    }

    // A run shown from its recorded positions has no level running beneath to draw its HUD (or, during a
    // far seek, one standing elsewhere): the viewer draws the clock and targets left over the level's own,
    // and says what is shown where the level's coins are (the recorded positions hold no coins).
    private void BuildTrackHud(GameObject root)
    {
        trackHud = UiKit.Group(root, "ReplayTrackHud", new UiRect(0, 0, 1280, Top), active: false);
        // Opaque: the level's own panels lie beneath.
        var card = Palette.Card with { A = 255 };
        var timer = UiKit.Panel(trackHud, "ReplayTrackTimer", new UiRect(20, 20, 230, 64), card, 16, outline: Palette.Outline);
        UiKit.Text(timer, "ReplayTrackTimeLabel", new UiRect(14, 6, 120, 20), "TIME", 16, TextAlign.Left, Palette.SubText);
        trackTime = UiKit.Text(timer, "ReplayTrackTime", new UiRect(14, 20, 200, 40), "", 36, TextAlign.Left, Palette.Text, bold: true);
        var targets = UiKit.Panel(trackHud, "ReplayTrackTargetsPanel", new UiRect(20, 238, 230, 44), card, 14, outline: Palette.Outline);
        trackTargets = UiKit.Text(targets, "ReplayTrackTargets", new UiRect(0, 6, 230, 32), "", 20, TextAlign.Center, Palette.Text, bold: true);
        var tag = UiKit.Panel(trackHud, "ReplayTrackTag", new UiRect(20, 94, 230, 56), new Rgba(120, 52, 20, 255), 16, outline: new Rgba(255, 170, 120));
        UiKit.Text(tag, "ReplayTrackTagText", new UiRect(0, 6, 230, 24), "RECORDED POSITIONS", 18, TextAlign.Center, new Rgba(255, 214, 180), bold: true);
        trackWhy = UiKit.Text(tag, "ReplayTrackTagWhy", new UiRect(4, 30, 222, 20), "", 14, TextAlign.Center, new Rgba(255, 214, 180));
        foreach (var o in new[] { timer, targets, tag }) o.GetComponent<Widget>()!.Anchor = UiAnchor.TopLeft;
    }

    public void Refresh(ReplayViewer viewer)
    {
        if (title.Text.Length == 0) title.Text = viewer.Title;
        if (notice.Text != viewer.Notice) notice.Text = viewer.Notice;
        play.Label = viewer.Paused || viewer.AtEnd ? "PLAY" : "PAUSE";
        for (int i = 0; i < 4; i++)
        {
            speeds[i].Color = i == viewer.SpeedIndex ? Chosen : Idle;
            speeds[i].LabelColor = i == viewer.SpeedIndex ? Palette.PrimaryText : Palette.Text;
            views[i].Color = (int)viewer.Camera == i ? Chosen : Idle;
            views[i].LabelColor = (int)viewer.Camera == i ? Palette.PrimaryText : Palette.Text;
        }
        RefreshTrackHud(viewer);
        fill.Rect = fill.Rect with { Size = new System.Numerics.Vector2(SeekRect.Width * viewer.Progress, SeekRect.Height) };
        RefreshSeeking(viewer);
        // The clock text changes ten times a second at most.
        int tenths = (int)(viewer.RunSeconds * 10f);
        if (tenths != shownTenths)
        {
            shownTenths = tenths;
            clock.Text = viewer.Clock;
        }
    }

    private void RefreshSeeking(ReplayViewer viewer)
    {
        if (seeking.GameObject.ActiveSelf != viewer.Seeking) seeking.GameObject.SetActive(viewer.Seeking);
        if (!viewer.Seeking) return;
        int percent = (int)(viewer.SeekProgress * 100f);
        if (percent == shownSeekPercent) return;
        shownSeekPercent = percent;
        seeking.Text = SeekingTexts[Math.Clamp(percent, 0, 100)];
    }

    private void RefreshTrackHud(ReplayViewer viewer)
    {
        if (trackHud.ActiveSelf != viewer.OnTrack) trackHud.SetActive(viewer.OnTrack);
        if (!viewer.OnTrack) return;
        string why = viewer.FromTrack ? viewer.TrackReason : SeekingTag;
        if (trackWhy.Text != why) trackWhy.Text = why;
        // As the level's clock: whole seconds left, counting down.
        int left = (int)MathF.Floor(viewer.TrackTimeLeft);
        if (left != shownSecondsLeft)
        {
            shownSecondsLeft = left;
            trackTime.Text = ClockText.Of(left / 60, left % 60);
        }
        int targets = viewer.TrackTargetsLeft;
        if (targets != shownTargetsLeft)
        {
            shownTargetsLeft = targets;
            trackTargets.Text = targets == 1 ? "1 TARGET LEFT" : targets.ToString(CultureInfo.InvariantCulture) + " TARGETS LEFT";
        }
    }
}
