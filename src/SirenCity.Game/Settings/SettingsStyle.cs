using SirenCity.Engine.Rendering;
using SirenCity.Game.Content.Ui;

namespace SirenCity.Game.Settings;

/// <summary>
/// The colours of the settings and HUD panels: the game's own palette, with a slightly denser backdrop
/// and card (these screens sit over the moving 3D view) and two colours of their own.
/// </summary>
internal static class SettingsStyle
{
    public static readonly Rgba Backdrop = Palette.Backdrop.WithAlpha(215);
    public static readonly Rgba Card = Palette.Card.WithAlpha(244);
    public static readonly Rgba CardLight = Palette.CardLight;
    public static readonly Rgba Outline = Palette.Outline;
    public static readonly Rgba Primary = Palette.Primary;
    public static readonly Rgba PrimaryText = Palette.PrimaryText;
    public static readonly Rgba Secondary = Palette.Secondary;
    public static readonly Rgba Muted = Palette.Muted;
    public static readonly Rgba Text = Palette.Text;
    public static readonly Rgba SubText = Palette.SubText;
    public static readonly Rgba Gold = Palette.Gold;
    /// <summary>A control waiting for a key press (rebinding).</summary>
    public static readonly Rgba Waiting = new(200, 120, 20);
    /// <summary>The empty part of a slider.</summary>
    public static readonly Rgba Track = new(10, 14, 24, 230);
}
