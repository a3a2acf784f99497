using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Engine.Packages.Dialogs;

/// <summary>
/// A dialog on screen: a dimmed full-screen blocker with a centred box holding the title, the message
/// and the buttons in the order added. A button, Escape, or a click that starts and ends outside the
/// box closes it; exactly one callback runs, after the dialog has been taken off the screen.
/// </summary>
public sealed class DialogOverlay : Component
{
    public const string ObjectName = "Dialog";
    public const string BoxName = "DialogBox";
    public const string ButtonPrefix = "DialogButton:";

    private const float BoxWidth = 640f;
    private const float Padding = 32f;
    private const float TitleSize = 36f;
    private const float MessageSize = 26f;
    private const float LineHeight = 34f;
    private const float ButtonHeight = 64f;
    private const float ButtonGap = 16f;

    private Action? onDismiss;
    private PanelWidget box = null!;
    private PanelWidget backdrop = null!;
    private bool pressStartedOutside;
    private bool closed;
    private ButtonWidget? firstButton;
    // Dialogs share one drawing order, so the one opened last is on top; this says which that is.
    private static long openedCount;
    private long openedOrder;

    public bool IsOpen => !closed && !IsDestroyed;
    public UiRect BoxRect => box.ScreenRect;

    /// <summary>The name of the button object with this label.</summary>
    public static string ButtonName(string label) => ButtonPrefix + label;

    internal static DialogOverlay Open(GameEngine engine, string title, string message,
        IReadOnlyList<(string Label, Action OnClick)> buttons, Action? onDismiss)
    {
        var root = Overlay.CreateCanvas(engine, ObjectName, OverlayOrder.Dialog);
        var view = root.AddComponent(new DialogOverlay { onDismiss = onDismiss, openedOrder = Interlocked.Increment(ref openedCount) });
        view.backdrop = Overlay.Blocker(root, "DialogDim", new Rgba(0, 0, 0, 150));
        var dim = view.backdrop.GameObject;

        float inner = BoxWidth - 2 * Padding;
        // The font is about half as wide as it is tall: wrap the message to the box.
        string wrapped = Overlay.Wrap(message, Math.Max(10, (int)(inner / (MessageSize * 0.5f))));
        int lines = 1 + wrapped.Count(c => c == '\n');
        float messageHeight = lines * LineHeight;
        float height = Padding + 48f + 16f + messageHeight + 28f + (buttons.Count > 0 ? ButtonHeight : 0f) + Padding;
        var rect = new UiRect((Overlay.Width - BoxWidth) / 2f, (Overlay.Height - height) / 2f, BoxWidth, height);

        view.box = Overlay.Panel(dim, BoxName, rect, new Rgba(28, 33, 44, 250), 16f);
        view.box.Outline = new Rgba(90, 110, 150);
        var boxObj = view.box.GameObject;
        Overlay.Text(boxObj, "DialogTitle", new UiRect(Padding, Padding, inner, 48f), title, TitleSize, bold: true);
        Overlay.Text(boxObj, "DialogMessage", new UiRect(Padding, Padding + 64f, inner, messageHeight), wrapped, MessageSize,
            color: new Rgba(220, 226, 236));

        if (buttons.Count > 0)
        {
            float w = Math.Min(260f, (inner - (buttons.Count - 1) * ButtonGap) / buttons.Count);
            float total = buttons.Count * w + (buttons.Count - 1) * ButtonGap;
            float x = Padding + (inner - total) / 2f;
            float y = height - Padding - ButtonHeight;
            for (int i = 0; i < buttons.Count; i++)
            {
                var (label, onClick) = buttons[i];
                var button = Overlay.Button(boxObj, ButtonName(label), new UiRect(x + i * (w + ButtonGap), y, w, ButtonHeight), label,
                    () => view.Close(onClick));
                view.firstButton ??= button;
            }
        }

        root.SetActive(true);
        return view;
    }

    public override void Update()
    {
        if (!IsOpen) return;
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape) && IsTopDialog())
        {
            // The dialog takes the back key, so the screen beneath does not act on it as well.
            input.ConsumeKeyDown(Key.Escape);
            Close(onDismiss);
            return;
        }
        // Outside the box is the dimmed backdrop, and only where nothing lies over it: a second dialog
        // opened over this one takes the clicks around its own box.
        if (input.PointerPressed) pressStartedOutside = OnBackdrop(input.Pointer);
        if (input.PointerReleased)
        {
            bool outside = pressStartedOutside && OnBackdrop(input.Pointer);
            pressStartedOutside = false;
            if (outside) Close(onDismiss);
        }
        // While the keyboard or a pad is in use the first button has the focus, so Enter or A answers at once.
        if (firstButton != null && input.LastDevice is InputDevice.Keyboard or InputDevice.Pad
            && (Engine.Ui.Focused is not { } focused || !Engine.Ui.CanFocus(focused)))
            Engine.Ui.Focus(firstButton);
    }

    /// <summary>Escape answers the dialog on top: the one beneath stays until it is its turn.</summary>
    private bool IsTopDialog()
    {
        var roots = Engine.Scenes.KeepAlive.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].Name == ObjectName && roots[i].GetComponent<DialogOverlay>() is { IsOpen: true } other
                && other.openedOrder > openedOrder)
                return false;
        return true;
    }

    private bool OnBackdrop(Vector2 point) => Engine.Ui.IsTopmostAt(backdrop, point);

    /// <summary>Closes without a button, as Escape or a click outside does.</summary>
    public void Dismiss() => Close(onDismiss);

    private void Close(Action? callback)
    {
        if (closed) return;
        closed = true;
        onDismiss = null;
        Engine.Destroy(GameObject);
        callback?.Invoke();
    }
}
