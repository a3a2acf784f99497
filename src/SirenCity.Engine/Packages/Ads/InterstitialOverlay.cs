using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Engine.Packages.Ads;

/// <summary>
/// A full-screen house ad over everything. It blocks every press to the game beneath; its close button
/// appears after <see cref="CloseDelaySeconds"/> of real time (Escape closes it from then on, too).
/// </summary>
public sealed class InterstitialOverlay : Component
{
    public const float CloseDelaySeconds = 2f;
    public const string ObjectName = "HouseInterstitial";
    public const string CloseButtonName = "AdCloseButton";

    private GameObject closeButton = null!;
    private double openedAt;
    private bool closing;

    public bool IsOpen => !closing && !IsDestroyed;
    public bool CanClose => closeButton.ActiveSelf;

    internal static InterstitialOverlay Open(GameEngine engine, HousePromo promo, bool testAd)
    {
        var root = Overlay.CreateCanvas(engine, ObjectName, OverlayOrder.FullScreenAd);
        var view = root.AddComponent(new InterstitialOverlay { openedAt = engine.Time.UnscaledTime });
        var screen = Overlay.Blocker(root, "AdBackground", promo.Background).GameObject;

        Overlay.Panel(screen, "AdAccent", new UiRect(0, 250, Overlay.Width, 12), promo.Accent, 0f, blocks: false);
        Overlay.Panel(screen, "AdAccentLow", new UiRect(0, 470, Overlay.Width, 12), promo.Accent, 0f, blocks: false);
        Overlay.Text(screen, "AdBrand", new UiRect(0, 120, Overlay.Width, 90), "SIREN CITY", 84f, bold: true, color: promo.Accent);
        Overlay.Text(screen, "AdHeadline", new UiRect(0, 300, Overlay.Width, 70), promo.Headline, 56f, bold: true);
        Overlay.Text(screen, "AdLine", new UiRect(140, 390, Overlay.Width - 280, 60), Overlay.Wrap(promo.Line, 60), 28f);
        Overlay.Text(screen, "AdBadge", new UiRect(24, 20, 200, 32), testAd ? "TEST AD" : "Ad", 22f, TextAlign.Left,
            color: Rgba.White.WithAlpha(200));

        view.closeButton = Overlay.Button(screen, CloseButtonName, new UiRect(Overlay.Width - 84, 20, 60, 60), "X",
            view.Close, new Rgba(0, 0, 0, 170)).GameObject;
        view.closeButton.SetActive(false);

        root.SetActive(true);
        return view;
    }

    public override void Update()
    {
        if (!IsOpen) return;
        if (!CanClose && Engine.Time.UnscaledTime - openedAt + 1e-6 >= CloseDelaySeconds) closeButton.SetActive(true);
        if (Engine.Input.GetKeyDown(Key.Escape))
        {
            // The ad covers the game: the back key is the ad's, and closes it once closing is allowed.
            Engine.Input.ConsumeKeyDown(Key.Escape);
            if (CanClose) Close();
        }
    }

    private void Close()
    {
        if (closing) return;
        closing = true;
        Engine.Destroy(GameObject);
    }
}
