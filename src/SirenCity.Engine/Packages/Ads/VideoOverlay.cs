/*
 * Plays a house video as a timed full-screen overlay with no real footage: Open builds the widgets
 * on an inactive canvas, stamps the start time and then activates it. Update compares unscaled
 * time with that stamp, moving the bar and the countdown until the duration is reached. Running
 * out and Skip both end in Close, which destroys the overlay and hands the outcome to the caller's
 * callback, if one was given.
 */
using System.Globalization;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Engine.Packages.Ads;

/// <summary>
/// A house video over everything: a progress bar fills over <see cref="DurationSeconds"/> of real time
/// while a line counts the seconds down. Watched to the end it reports <see cref="ShowResult.Finished"/>,
/// Skip reports <see cref="ShowResult.Skipped"/>; exactly one result per video.
/// </summary>
public sealed class VideoOverlay : Component
{
    public const float DurationSeconds = 5f;
    public const string ObjectName = "HouseVideo";
    public const string SkipButtonName = "VideoSkipButton";
    private const float BarWidth = 800f;

    private Action<ShowResult>? result;
    private bool rewarded;
    private double startedAt;
    private PanelWidget fill = null!;
    private TextWidget countdown = null!;
    /// <summary>
    /// Whole seconds now on the label; -1 matches no real count, so the first ShowRemaining call
    /// writes the text.
    /// </summary>
    private int shownSeconds = -1;
    private bool closed;

    public bool IsOpen => !closed && !IsDestroyed;
    /// <summary>
    /// Read back from the bar's width, so it moves only when Update resizes the fill; the finishing
    /// frame closes first, leaving it just under 1.
    /// </summary>
    public float Progress => fill.Rect.Width / BarWidth;
    public string CountdownText => countdown.Text;

    internal static VideoOverlay Open(GameEngine engine, HousePromo promo, bool rewarded, bool testMode, Action<ShowResult>? result)
    {
        var root = Overlay.CreateCanvas(engine, ObjectName, OverlayOrder.FullScreenAd);
        var view = root.AddComponent(new VideoOverlay { result = result, rewarded = rewarded, startedAt = engine.Time.UnscaledTime });
        var screen = Overlay.Blocker(root, "VideoBackground", promo.Background).GameObject;

        Overlay.Text(screen, "VideoBrand", new UiRect(0, 110, Overlay.Width, 90), "SIREN CITY", 84f, bold: true, color: promo.Accent);
        Overlay.Text(screen, "VideoHeadline", new UiRect(0, 260, Overlay.Width, 70), promo.Headline, 56f, bold: true);
        Overlay.Text(screen, "VideoLine", new UiRect(140, 350, Overlay.Width - 280, 60), Overlay.Wrap(promo.Line, 60), 28f);
        Overlay.Text(screen, "VideoBadge", new UiRect(24, 20, 300, 32), testMode ? "TEST VIDEO" : "Video ad", 22f, TextAlign.Left,
            color: Rgba.White.WithAlpha(200));

        float barX = (Overlay.Width - BarWidth) / 2f;
        var track = Overlay.Panel(screen, "VideoProgressTrack", new UiRect(barX, 560, BarWidth, 16), Rgba.White.WithAlpha(60), 8f, blocks: false);
        view.fill = Overlay.Panel(track.GameObject, "VideoProgressFill", new UiRect(0, 0, 0, 16), promo.Accent, 8f, blocks: false);
        view.countdown = Overlay.Text(screen, "VideoCountdown", new UiRect(0, 590, Overlay.Width, 40), "", 26f);
        Overlay.Button(screen, SkipButtonName, new UiRect(Overlay.Width - 184, 20, 160, 56), "Skip", view.Skip, new Rgba(0, 0, 0, 170));
        // Fills the empty label before activation, so the countdown already reads 5 when the
        // canvas appears.
        view.ShowRemaining(DurationSeconds);

        root.SetActive(true);
        return view;
    }

    public override void Update()
    {
        if (!IsOpen) return;
        // The video is the screen now: the back key must not reach the game beneath.
        if (Engine.Input.GetKeyDown(Key.Escape)) Engine.Input.ConsumeKeyDown(Key.Escape);

        double elapsed = Engine.Time.UnscaledTime - startedAt;
        // The small tolerance lets a rounded sum such as 4.9999995 count as the full 5 seconds
        // instead of costing another frame.
        if (elapsed + 1e-6 >= DurationSeconds)
        {
            Close(ShowResult.Finished);
            return;
        }
        fill.Rect = fill.Rect with { Size = new(BarWidth * (float)(elapsed / DurationSeconds), fill.Rect.Height) };
        ShowRemaining(DurationSeconds - elapsed);
    }

    private void ShowRemaining(double remaining)
    {
        // Rounds up, so 4.2 s left shows 5 and the label never reaches 0 while the video runs;
        // subtracting 1e-6 keeps 4.0000005 at 4 rather than 5.
        int seconds = (int)Math.Ceiling(remaining - 1e-6);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        string s = seconds.ToString(CultureInfo.InvariantCulture);
        countdown.Text = rewarded ? $"Reward in {s} s" : $"Video ends in {s} s";
    }

    /// <summary>The Skip button.</summary>
    public void Skip() => Close(ShowResult.Skipped);

    private void Close(ShowResult outcome)
    {
        if (closed) return;
        // Set before the callback runs, so a Skip or Close made from inside it returns at the
        // guard and cannot report a second result.
        closed = true;
        Engine.Destroy(GameObject);
        var callback = result;
        result = null;
        callback?.Invoke(outcome);
    }
}
