using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Ui;

/// <summary>
/// Root of a tree of widgets. Canvases draw in ascending <see cref="SortOrder"/> (ties in scene order);
/// the highest one is hit first. Ads and dialogs use high orders so they sit over the game.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    /// <summary>A full-screen ad or a modal dialog: while it shows it owns the input, and a level beneath stands still.</summary>
    public bool OwnsInput { get; set; }
}
