namespace SirenCity.Engine.Packages.App;

/// <summary>Canvas sort orders of the package overlays: all sit over the game's own screens, dialogs on top.</summary>
public static class OverlayOrder
{
    public const int Banner = 9_000;
    public const int FullScreenAd = 10_000;
    public const int Dialog = 11_000;
}
