using SirenCity.Engine.Rendering;

namespace SirenCity.Game.Settings;

/// <summary>The colours of the settings and HUD panels (the game's menu colours).</summary>
internal static class SettingsStyle
{
    public static readonly Rgba Backdrop = new(6, 10, 20, 215);
    public static readonly Rgba Card = new(18, 26, 44, 244);
    public static readonly Rgba CardLight = new(34, 48, 78, 240);
    public static readonly Rgba Outline = new(90, 130, 220, 200);
    public static readonly Rgba Primary = new(246, 186, 30);
    public static readonly Rgba PrimaryText = new(30, 24, 8);
    public static readonly Rgba Secondary = new(34, 104, 214);
    public static readonly Rgba Muted = new(60, 70, 90, 230);
    public static readonly Rgba Waiting = new(200, 120, 20);
    public static readonly Rgba Text = new(240, 244, 250);
    public static readonly Rgba SubText = new(170, 184, 210);
    public static readonly Rgba Gold = new(255, 210, 70);
    public static readonly Rgba Track = new(10, 14, 24, 230);
}
