using System.Numerics;
using SirenCity.Engine.Input;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Ui;

/// <summary>One widget to draw, with its rectangle in the reference frame.</summary>
public readonly record struct UiItem(Widget Widget, UiRect Rect);

/// <summary>
/// Collects the active widgets in draw order, routes pointer presses to buttons (press and release on
/// the same button clicks it; a blocking panel on top stops it) and moves keyboard / gamepad focus
/// between buttons (Tab, arrows once focus is shown, Enter or pad South to press). Runs headless.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly List<UiItem> items = new(256);
    private readonly List<Canvas> canvases = new(16);
    private readonly List<ButtonWidget> focusable = new(32);
    private ButtonWidget? pressed;
    private ButtonWidget? hovered;
    private ButtonWidget? focused;
    private Action<Key>? captureKey;
    private Action<PadButton>? capturePad;

    /// <summary>The player's UI scale (0.75..1.5): the HUD, menus and dialogs are drawn this much larger.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>
    /// The screen's size in reference units: 1280x720 for a 16:9 window, wider or taller for other
    /// shapes (the window backend sets it). Widgets are laid into it by <see cref="UiLayout"/>.
    /// </summary>
    public Vector2 LayoutSize { get; set; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>Where a rectangle designed on the whole 1280x720 frame lies on the screen (a camera's viewport, say).</summary>
    public UiRect Place(UiRect design, UiAnchor anchor) =>
        UiLayout.Place(design, anchor, new UiRect(Vector2.Zero, LayoutSize), new Vector2(ReferenceWidth, ReferenceHeight), Scale).Rect;

    /// <summary>The widgets of the last frame, bottom first.</summary>
    public IReadOnlyList<UiItem> Items => items;
    public ButtonWidget? Focused => focused;

    /// <summary>True when a canvas that owns the input (a full-screen ad, a modal dialog) was up at the start of this frame.</summary>
    public bool InputOwnerOpen { get; private set; }

    /// <summary>True when the pointer was over a blocking widget this frame (the game beneath gets no press).</summary>
    public bool PointerOverUi { get; private set; }

    internal void Collect(Scene active, Scene keepAlive)
    {
        items.Clear();
        canvases.Clear();
        AddCanvases(active);
        AddCanvases(keepAlive);
        // Insertion sort: stable and allocation-free for a handful of canvases.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        bool owner = false;
        var screen = new UiRect(Vector2.Zero, LayoutSize);
        var design = new Vector2(ReferenceWidth, ReferenceHeight);
        foreach (var c in canvases)
        {
            owner |= c.OwnsInput;
            Walk(c.GameObject, screen, design, Scale, false);
        }
        InputOwnerOpen = owner;
    }

    /// <summary>
    /// Canvases sorted below this are neither drawn nor reached by the pointer (a full-screen viewer
    /// over the game's own screens sets it to its own order while it is open).
    /// </summary>
    public int LowestSortOrder { get; set; } = int.MinValue;

    private void AddCanvases(Scene scene)
    {
        foreach (var root in scene.roots)
        {
            if (!root.ActiveInHierarchy) continue;
            var c = root.GetComponent<Canvas>();
            if (c != null && c.Enabled && c.SortOrder >= LowestSortOrder) canvases.Add(c);
        }
    }

    private void Walk(GameObject o, UiRect parent, Vector2 parentDesign, float scale, bool hiddenWhenWatched)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        var w = o.GetComponent<Widget>();
        if (w != null && !w.Visible) return;
        if (w != null && w.Enabled)
        {
            var (rect, s) = UiLayout.Place(w.Rect, w.Anchor, parent, parentDesign, scale);
            w.SetLaidOut(rect, s);
            hiddenWhenWatched |= w.HiddenWhenWatched;
            w.InHiddenWhenWatched = hiddenWhenWatched;
            items.Add(new UiItem(w, rect));
            parent = rect;
            parentDesign = w.Rect.Size;
            scale = s;
        }
        var children = o.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], parent, parentDesign, scale, hiddenWhenWatched);
    }

    /// <summary>The button that a press at this point reaches, or null (nothing there, or blocked).</summary>
    public ButtonWidget? HitTest(Vector2 point)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var (w, rect) = items[i];
            if (!rect.Contains(point)) continue;
            if (w is ButtonWidget b && b.Interactable) return b;
            if (w.BlocksPointer) return null;
        }
        return null;
    }

    /// <summary>
    /// True when a press at this point belongs to the widget: it is under the point and nothing that stops
    /// the pointer lies over it there. Widgets that read the pointer themselves (sliders, the steering
    /// wheel, a dialog's backdrop) ask this, so a press never reaches them through what covers them.
    /// </summary>
    public bool IsTopmostAt(Widget widget, Vector2 point)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var (w, rect) = items[i];
            if (!rect.Contains(point)) continue;
            if (w == widget) return true;
            if (w.BlocksPointer) return false;
        }
        return false;
    }

    private bool IsBlocked(Vector2 point)
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i].Rect.Contains(point) && items[i].Widget.BlocksPointer) return true;
        return false;
    }

    /// <summary>Rectangle where a button was drawn last frame, if it was.</summary>
    public UiRect? RectOf(ButtonWidget button)
    {
        foreach (var (w, r) in items) if (w == button) return r;
        return null;
    }

    /// <summary>
    /// The open screen that answers the back key (Escape) before any component sees it: it returns
    /// true when it used the press (closed itself), and the press is consumed. Null: the back key goes on as usual.
    /// </summary>
    public Func<bool>? BackHandler { get; set; }

    /// <summary>True while the next key or pad press goes to a rebinding callback.</summary>
    public bool IsCapturing => captureKey != null || capturePad != null;

    /// <summary>
    /// Hands the next key press (and, with <paramref name="onPad"/>, the next pad button press) to a callback
    /// before any widget or component sees it: a controls screen waiting for a new binding. The press is
    /// consumed. One capture at a time; a new one replaces the old.
    /// </summary>
    public void CaptureNextPress(Action<Key>? onKey, Action<PadButton>? onPad = null)
    {
        captureKey = onKey;
        capturePad = onPad;
    }

    public void CancelCapture()
    {
        captureKey = null;
        capturePad = null;
    }

    // A pad capture looks at the pad first: the back button also reads as Escape, which would cancel it.
    private void RunCapture(InputState input)
    {
        if (capturePad != null && input.FirstPadDown() is { } first)
        {
            var call = capturePad;
            CancelCapture();
            input.ConsumePadDown(first);
            call(first);
            return;
        }
        var key = captureKey != null ? input.FirstKeyDown() : Key.None;
        if (key != Key.None)
        {
            var call = captureKey!;
            CancelCapture();
            input.ConsumeKeyDown(key);
            call(key);
            return;
        }
    }

    internal void Process(InputState input)
    {
        if (IsCapturing) RunCapture(input);
        if (BackHandler != null && input.GetKeyDown(Key.Escape) && BackHandler()) input.ConsumeKeyDown(Key.Escape);
        var hit = HitTest(input.Pointer);
        PointerOverUi = IsBlocked(input.Pointer);
        if (hovered != null) hovered.IsHovered = false;
        hovered = hit;
        if (hit != null) hit.IsHovered = true;

        if (input.PointerPressed)
        {
            SetFocus(null);
            pressed = hit;
            if (hit != null) hit.IsPressed = true;
        }
        if (input.PointerReleased)
        {
            var was = pressed;
            pressed = null;
            if (was != null)
            {
                was.IsPressed = false;
                if (was == HitTest(input.Pointer) && IsLive(was)) was.Invoke();
            }
        }
        Navigate(input);
    }

    private static bool IsLive(ButtonWidget b) => b.IsActiveAndEnabled && b.Interactable;

    /// <summary>
    /// While true (the player is driving) keys and the pad neither move nor press the focus: the arrows,
    /// the d-pad, Enter and A belong to the car. The pointer still reaches buttons.
    /// </summary>
    public bool FocusSuspended { get; set; }

    private void Navigate(InputState input)
    {
        if (FocusSuspended)
        {
            SetFocus(null);
            return;
        }
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        int step = 0;
        if (input.GetKeyDown(Key.Tab)) step = shift ? -1 : 1;
        else if (focused != null && (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Right))) step = 1;
        else if (focused != null && (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Left))) step = -1;
        else if (input.GetPadDown(PadButton.DpadDown) || input.GetPadDown(PadButton.DpadRight)) step = 1;
        else if (input.GetPadDown(PadButton.DpadUp) || input.GetPadDown(PadButton.DpadLeft)) step = -1;

        if (focused != null && !IsLive(focused)) SetFocus(null);
        if (step != 0)
        {
            CollectFocusable();
            if (focusable.Count > 0)
            {
                int at = focused == null ? (step > 0 ? -1 : 0) : focusable.IndexOf(focused);
                int next = ((at + step) % focusable.Count + focusable.Count) % focusable.Count;
                SetFocus(focusable[next]);
            }
        }
        // A focused button that a dialog or an ad has since covered is not pressed through it.
        if (focused != null && (input.GetKeyDown(Key.Enter) || input.GetPadDown(PadButton.South)))
        {
            if (CanFocus(focused)) focused.Invoke();
        }
    }

    /// <summary>
    /// Gives a button the keyboard / pad focus (a screen that opens while the player uses the keyboard or
    /// a pad, so Enter or A works at once). A button under a dialog, an ad or a full-screen panel, or not
    /// drawn last frame, is not focused: false.
    /// </summary>
    public bool Focus(ButtonWidget button)
    {
        if (!CanFocus(button)) return false;
        SetFocus(button);
        return true;
    }

    /// <summary>True when the button is live and on the topmost layer that takes the keys (no dialog or full-screen panel over it).</summary>
    public bool CanFocus(ButtonWidget button)
    {
        CollectFocusable();
        return focusable.Contains(button) && IsLive(button);
    }

    // Only buttons on the topmost blocking layer can take focus, so Tab never reaches under a dialog.
    private void CollectFocusable()
    {
        focusable.Clear();
        int floor = 0;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var w = items[i].Widget;
            if (w is PanelWidget && w.BlocksPointer && items[i].Rect.Width >= ReferenceWidth * 0.99f) { floor = i; break; }
        }
        for (int i = floor; i < items.Count; i++)
            if (items[i].Widget is ButtonWidget b && b.Interactable) focusable.Add(b);
    }

    private void SetFocus(ButtonWidget? b)
    {
        if (focused != null) focused.IsFocused = false;
        focused = b;
        if (b != null) b.IsFocused = true;
    }
}
