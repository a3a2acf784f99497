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
        BuildCruiserBanner(screen, promo);

        view.closeButton = Overlay.Button(screen, CloseButtonName, new UiRect(Overlay.Width - 84, 20, 60, 60), "X",
            view.Close, new Rgba(0, 0, 0, 170)).GameObject;
        view.closeButton.SetActive(false);

        root.SetActive(true);
        return view;
    }

    /// <summary>
    /// The lower half: a police cruiser racing along a road, drawn from rounded panels, with the
    /// promotion's call to action beside it. Pure decoration: nothing here takes a press.
    /// </summary>
    private static void BuildCruiserBanner(GameObject screen, HousePromo promo)
    {
        var banner = screen.CreateChild("AdBanner");
        var ink = new Rgba(16, 18, 24);
        var paint = new Rgba(236, 240, 248);
        var glass = new Rgba(118, 160, 204);
        void Part(string name, float x, float y, float w, float h, Rgba color, float corner) =>
            Overlay.Panel(banner, name, new UiRect(x, y, w, h), color, corner, blocks: false);

        // The road, with its dashed centre line.
        Part("Road", 0, 664, Overlay.Width, 56, new Rgba(34, 38, 46), 0f);
        Part("RoadEdge", 0, 660, Overlay.Width, 4, promo.Accent.WithAlpha(150), 0f);
        for (int k = 0; k < 10; k++) Part($"RoadDash{k}", 30 + k * 132, 688, 70, 8, new Rgba(240, 200, 60), 4f);

        // Speed streaks behind the car.
        Part("Streak1", 170, 560, 150, 8, promo.Accent.WithAlpha(170), 4f);
        Part("Streak2", 210, 586, 110, 8, promo.Accent.WithAlpha(120), 4f);
        Part("Streak3", 150, 612, 170, 8, promo.Accent.WithAlpha(80), 4f);

        // The cruiser, facing right: light bar glow and lamps, cabin and windows, two-tone body, wheels.
        Part("BarGlowRed", 500, 484, 76, 28, new Rgba(255, 50, 50, 80), 14f);
        Part("BarGlowBlue", 596, 484, 76, 28, new Rgba(60, 120, 255, 80), 14f);
        Part("BarRed", 512, 490, 52, 16, new Rgba(255, 58, 58), 6f);
        Part("BarBlue", 608, 490, 52, 16, new Rgba(64, 126, 255), 6f);
        Part("BarMiddle", 564, 492, 44, 12, new Rgba(190, 192, 196), 4f);
        Part("Cabin", 456, 504, 260, 70, ink, 22f);
        Part("WindowRear", 474, 516, 104, 44, glass, 10f);
        Part("WindowFront", 590, 516, 108, 44, glass, 10f);
        Part("Body", 350, 556, 480, 70, paint, 22f);
        Part("Sill", 350, 598, 480, 36, ink, 18f);
        Part("Headlight", 812, 566, 18, 16, new Rgba(255, 236, 160), 6f);
        Part("TailLight", 348, 566, 14, 16, new Rgba(230, 40, 40), 5f);
        Overlay.Text(banner, "CarDecal", new UiRect(450, 560, 260, 36), "POLICE", 28f, bold: true, color: new Rgba(24, 52, 130));
        foreach (var (name, x) in new[] { ("WheelRear", 400f), ("WheelFront", 700f) })
        {
            Part(name, x, 598, 72, 72, new Rgba(12, 12, 14), 36f);
            Part(name + "Hub", x + 20, 618, 32, 32, new Rgba(170, 174, 182), 16f);
        }

        // The call to action.
        Part("CallToAction", 900, 540, 300, 76, promo.Accent, 38f);
        Overlay.Text(banner, "CallToActionText", new UiRect(900, 558, 300, 40), "JOIN THE CHASE", 32f, bold: true);
        Overlay.Text(banner, "CallToActionLine", new UiRect(900, 624, 300, 28), "Ten levels. Four cruisers.", 20f,
            color: Rgba.White.WithAlpha(190));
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
