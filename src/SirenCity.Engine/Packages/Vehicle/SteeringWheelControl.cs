using System.Numerics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Ui;

namespace SirenCity.Engine.Packages.Vehicle;

/// <summary>
/// An on-screen steering wheel: press on it and drag around its centre to turn it (clockwise steers
/// right), let go and it springs back to straight. <see cref="Value"/> is the steering in -1..1. The
/// backend draws <see cref="Sprite"/> turned by <see cref="Angle"/> over the widget's rect.
/// </summary>
public sealed class SteeringWheelControl : Widget
{
    private bool held;
    private float lastPointerAngle;

    public SteeringWheelControl() => BlocksPointer = true;

    public Sprite? Sprite { get; set; }
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Current turn in degrees; positive is clockwise on screen (steering right).</summary>
    public float Angle { get; private set; }

    /// <summary>The turn that counts as full lock, degrees.</summary>
    public float MaxAngle { get; set; } = 120f;

    /// <summary>How fast the wheel returns to straight once let go, degrees per second of real time.</summary>
    public float ReturnSpeed { get; set; } = 540f;

    /// <summary>True while the player holds the wheel.</summary>
    public bool IsHeld => held;

    /// <summary>Steering from -1 (full left) to 1 (full right).</summary>
    public float Value => MaxAngle > 0f ? Math.Clamp(Angle / MaxAngle, -1f, 1f) : 0f;

    public override void Update()
    {
        var input = Engine.Input;
        var rect = ScreenRect;
        var offset = input.Pointer - rect.Center;
        float radius = MathF.Min(rect.Width, rect.Height) / 2f;
        // Too near the hub the drag direction is meaningless.
        bool usable = offset.Length() > radius * 0.12f;

        if (input.PointerPressed && offset.Length() <= radius && Engine.Ui.IsTopmostAt(this, input.Pointer))
        {
            held = true;
            lastPointerAngle = PointerAngle(offset);
        }
        if (held && (!input.PointerHeld || input.PointerReleased)) held = false;

        if (held)
        {
            if (usable)
            {
                float now = PointerAngle(offset);
                float max = MathF.Max(0f, MaxAngle);
                Angle = Math.Clamp(Angle + WrapDegrees(now - lastPointerAngle), -max, max);
                lastPointerAngle = now;
            }
            return;
        }
        float step = ReturnSpeed * Engine.Time.UnscaledDeltaTime;
        Angle = MathF.Abs(Angle) <= step ? 0f : Angle - MathF.Sign(Angle) * step;
    }

    public override void OnDisable()
    {
        held = false;
        Angle = 0f;
    }

    /// <summary>Screen angle of the pointer around the hub: 0 straight up, growing clockwise (y points down).</summary>
    private static float PointerAngle(Vector2 offset) => MathF.Atan2(offset.X, -offset.Y) * (180f / MathF.PI);

    private static float WrapDegrees(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }


    /// <summary>A round wheel picture (rim, three spokes, hub and a top mark) of the given size in pixels.</summary>
    public static Sprite BuildSprite(int size = 256)
    {
        size = Math.Clamp(size, 16, 1024);
        var pixels = new Rgba[size * size];
        var rim = new Rgba(38, 40, 46);
        var rimLight = new Rgba(92, 96, 108);
        var spoke = new Rgba(60, 63, 72);
        var mark = new Rgba(230, 60, 50);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float angle = MathF.Atan2(dx, -dy) * (180f / MathF.PI);
                Rgba c = Rgba.Transparent;
                if (d <= 0.98f && d >= 0.76f)
                {
                    c = Rgba.Lerp(rim, rimLight, MathF.Max(0f, -dy) * 0.6f);
                    if (MathF.Abs(angle) < 7f && d >= 0.8f) c = mark;
                }
                else if (d < 0.24f) c = Rgba.Lerp(spoke, rimLight, 0.35f);
                else if (d < 0.76f && (MathF.Abs(dy) < 0.1f || (dy > 0f && MathF.Abs(dx) < 0.1f))) c = spoke;
                // Soft outer edge.
                if (c.A > 0 && d > 0.96f) c = c.WithAlpha((byte)Math.Clamp((0.98f - d) / 0.02f * 255f, 0f, 255f));
                pixels[y * size + x] = c;
            }
        }
        return new Sprite("SteeringWheel", size, size, pixels);
    }
}
