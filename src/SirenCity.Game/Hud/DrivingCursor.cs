using System.Numerics;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Game.Hud;

/// <summary>
/// Hides the mouse cursor while driving: it shows whenever a blocking full-screen panel or dialog is up,
/// or the pointer moved in the last <see cref="ShowSeconds"/> seconds (real time). Gone with the level
/// scene, it leaves the cursor shown.
/// </summary>
public sealed class DrivingCursor : Component
{
    public const float ShowSeconds = 2f;

    private Vector2 lastPointer;
    private double lastMoved = double.NegativeInfinity;

    public override void OnEnable() => lastPointer = Engine.Input.Pointer;

    public override void Update()
    {
        var input = Engine.Input;
        double now = Engine.Time.UnscaledTime;
        if (input.Pointer != lastPointer || input.PointerPressed || input.PointerHeld)
        {
            lastPointer = input.Pointer;
            lastMoved = now;
        }
        Engine.Display.CursorVisible = now - lastMoved < ShowSeconds || BlockingPanelUp(Engine.Ui);
    }

    public override void OnDisable() => Engine.Display.CursorVisible = true;

    /// <summary>A panel that covers the whole screen and stops the pointer: a dialog or a menu is up.</summary>
    public static bool BlockingPanelUp(UiSystem ui)
    {
        var items = ui.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var (w, rect) = items[i];
            if (w is PanelWidget && w.BlocksPointer
                && rect.Width >= UiSystem.ReferenceWidth * 0.99f && rect.Height >= UiSystem.ReferenceHeight * 0.99f) return true;
        }
        return false;
    }
}
