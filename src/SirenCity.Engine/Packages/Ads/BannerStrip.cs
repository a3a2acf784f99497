/*
 * Builds a banner from overlay widgets and runs its life from Update. Create lays out the widgets
 * with the content hidden and sets when the load ends; Update then shows the first promotion or,
 * when offline, removes the strip, and later swaps promotions in place. Times come from the SDK's
 * unscaled clock, so frozen game time does not hold it up. Remove is final: a later load needs a
 * new strip.
 */
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Engine.Packages.Ads;

/// <summary>
/// The drawn banner: hidden while its load runs, then a strip centred at the top (or bottom) of the
/// screen that moves on to the next house promotion every <see cref="RotateSeconds"/> of real time.
/// A load whose time is up while offline fails and removes the strip.
/// </summary>
public sealed class BannerStrip : Component
{
    public const float RotateSeconds = 20f;
    public const string ObjectName = "HouseBanner";

    private HouseAdsSdk sdk = null!;
    private GameObject content = null!;
    private PanelWidget panel = null!;
    private PanelWidget accent = null!;
    private TextWidget headline = null!;
    private double loadedAt;
    private double nextRotate;
    private bool removed;

    public bool IsShowing => !removed && !IsDestroyed && content.ActiveSelf;
    /// <summary>
    /// Unlike IsShowing this is also true while the load runs, so HouseBanner can tell a strip to
    /// restart from one to replace.
    /// </summary>
    internal bool IsAlive => !removed && !IsDestroyed;
    public UiRect Rect => panel.Rect;
    public string Headline => headline.Text;

    internal static BannerStrip Create(HouseAdsSdk sdk, AdSize size, AdPosition position, bool testAd)
    {
        var root = Overlay.CreateCanvas(sdk.Engine, ObjectName, OverlayOrder.Banner, ownsInput: false);
        var strip = root.AddComponent(new BannerStrip { sdk = sdk });
        float w = Math.Clamp(size.Width, 1, Overlay.Width), h = Math.Clamp(size.Height, 1, Overlay.Height);
        // On a 1280x720 overlay a 728x90 banner gets x = (1280 - 728) / 2 = 276, and y = 0 or 720
        // - 90 = 630.
        float y = position == AdPosition.Top ? 0f : Overlay.Height - h;
        strip.panel = Overlay.Panel(root, "BannerPanel", new UiRect((Overlay.Width - w) / 2f, y, w, h), Rgba.Black, 6f);
        strip.content = strip.panel.GameObject;
        strip.accent = Overlay.Panel(strip.content, "BannerAccent", new UiRect(0, 0, 10, h), Rgba.White, 0f, blocks: false);
        Overlay.Text(strip.content, "BannerBrand", new UiRect(24, 8, 200, 30), "SIREN CITY", 22f, TextAlign.Left, bold: true);
        strip.headline = Overlay.Text(strip.content, "BannerHeadline", new UiRect(24, 40, w - 48, 40), "", 30f, TextAlign.Left, bold: true);
        Overlay.Text(strip.content, "BannerBadge", new UiRect(w - 120, 8, 108, 24), testAd ? "TEST AD" : "Ad", 18f, TextAlign.Right,
            color: Rgba.White.WithAlpha(190));
        strip.content.SetActive(false);
        strip.loadedAt = sdk.Now + HouseAdsSdk.LoadSeconds;
        root.SetActive(true);
        return strip;
    }

    internal void Restart() => loadedAt = sdk.Now + HouseAdsSdk.LoadSeconds;

    internal void Remove()
    {
        if (removed) return;
        // Set before the engine call, so IsAlive turns false at once and a second call returns
        // early.
        removed = true;
        if (!IsDestroyed) Engine.Destroy(GameObject);
    }

    public override void Update()
    {
        if (!IsAlive) return;
        double now = sdk.Now;
        if (!content.ActiveSelf)
        {
            // The tolerance keeps floating-point rounding from delaying the banner by a frame.
            if (now + 1e-6 < loadedAt) return;
            if (!sdk.IsReachable) { Remove(); return; }
            ShowPromo(sdk.NextPromo());
            content.SetActive(true);
            nextRotate = now + RotateSeconds;
        }
        else if (now >= nextRotate)
        {
            ShowPromo(sdk.NextPromo());
            // Counted from now, not from the passed deadline, so a long stall skips ahead by one
            // promotion only.
            nextRotate = now + RotateSeconds;
        }
    }

    private void ShowPromo(HousePromo promo)
    {
        panel.Color = promo.Background;
        accent.Color = promo.Accent;
        headline.Text = promo.Headline;
    }
}
