using System.Numerics;

namespace SirenCity.Engine.Ui;

/// <summary>
/// A horizontal slider between <see cref="Min"/> and <see cref="Max"/>: press on its rect and drag to
/// set the value (a click jumps there). It draws nothing itself; it moves the width of its
/// <see cref="Fill"/> panel and the position of its <see cref="Knob"/> (children made by whoever builds it).
/// Blocks the pointer like a button, so a press on it reaches nothing beneath.
/// <see cref="ValueChanged"/> fires while dragging; <see cref="Committed"/> once when the drag ends (save there).
/// </summary>
public sealed class SliderWidget : Widget
{
    private float value;
    private bool dragging;

    public SliderWidget() => BlocksPointer = true;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;

    /// <summary>Values snap to multiples of this above <see cref="Min"/> (0 = no snapping).</summary>
    public float Step { get; set; }

    public bool Interactable { get; set; } = true;

    public PanelWidget? Fill { get; set; }
    public Widget? Knob { get; set; }

    public Action<float>? ValueChanged { get; set; }
    public Action<float>? Committed { get; set; }

    public bool IsDragging => dragging;

    public float Value
    {
        get => value;
        set
        {
            float v = Snap(value);
            if (v == this.value) { Layout(); return; }
            this.value = v;
            Layout();
        }
    }

    /// <summary>Where the value sits between min and max, 0..1.</summary>
    public float Fraction => Max > Min ? (value - Min) / (Max - Min) : 0f;

    /// <summary>Sets the value as if the player moved the slider there: the callbacks run.</summary>
    public void SetByPlayer(float newValue, bool commit)
    {
        float before = value;
        Value = newValue;
        if (value != before) ValueChanged?.Invoke(value);
        if (commit) Committed?.Invoke(value);
    }

    public override void Awake() => Layout();

    public override void Update()
    {
        var input = Engine.Input;
        if (dragging)
        {
            if (input.PointerHeld || input.PointerReleased) SetByPlayer(ValueAt(input.Pointer), commit: false);
            if (!input.PointerHeld)
            {
                dragging = false;
                Committed?.Invoke(value);
            }
            return;
        }
        if (!input.PointerPressed || !Interactable || !Engine.Ui.IsTopmostAt(this, input.Pointer)) return;
        SetByPlayer(ValueAt(input.Pointer), commit: false);
        if (input.PointerHeld) dragging = true;
        else Committed?.Invoke(value);
    }

    public override void OnDisable()
    {
        if (!dragging) return;
        dragging = false;
        Committed?.Invoke(value);
    }

    private float ValueAt(Vector2 pointer)
    {
        var rect = ScreenRect;
        float t = rect.Width > 0 ? Math.Clamp((pointer.X - rect.X) / rect.Width, 0f, 1f) : 0f;
        return Min + t * (Max - Min);
    }


    private float Snap(float v)
    {
        if (!float.IsFinite(v)) v = Min;
        v = Math.Clamp(v, Math.Min(Min, Max), Math.Max(Min, Max));
        if (Step > 0f) v = Math.Clamp(Min + MathF.Round((v - Min) / Step) * Step, Math.Min(Min, Max), Math.Max(Min, Max));
        return v;
    }

    private void Layout()
    {
        float width = Rect.Width * Fraction;
        if (Fill != null) Fill.Rect = new UiRect(0, Fill.Rect.Y, width, Fill.Rect.Height);
        if (Knob != null) Knob.Rect = new UiRect(width - Knob.Rect.Width / 2f, Knob.Rect.Y, Knob.Rect.Width, Knob.Rect.Height);
    }
}
