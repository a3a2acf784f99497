using System.Numerics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Engine.Ui;

/// <summary>
/// Base of on-screen widgets. <see cref="Rect"/> is in the 1280x720 reference frame, relative to the
/// nearest parent widget (or the screen). Drawn in hierarchy order: later siblings on top.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Position (top left) and size relative to the parent widget, as designed in the 1280x720 frame.</summary>
    public UiRect Rect { get; set; }

    /// <summary>What the widget keeps its distance to when its parent is laid out in another shape (see <see cref="UiLayout"/>).</summary>
    public UiAnchor Anchor { get; set; }

    /// <summary>The scale the widget was last laid out at (1 = as designed); text and corners are drawn at it.</summary>
    public float LaidOutScale { get; internal set; } = 1f;

    private UiRect? laidOut;

    internal void SetLaidOut(UiRect rect, float scale)
    {
        laidOut = rect;
        LaidOutScale = scale;
    }

    /// <summary>
    /// False: this widget and everything under it are neither drawn nor reached by the pointer, while
    /// their objects stay active (what they do and what switches them on and off goes on as before).
    /// </summary>
    public bool Visible { get; set; } = true;

    /// <summary>
    /// A control that only works in play (the pause button, the touch controls): it and what it holds are
    /// not drawn while its world is watched as a replay. It still lays out and takes input as ever, so a
    /// re-run plays the same.
    /// </summary>
    public bool HiddenWhenWatched { get; set; }

    /// <summary>This widget or one it sits in is <see cref="HiddenWhenWatched"/> (set as the UI is laid out).</summary>
    public bool InHiddenWhenWatched { get; internal set; }

    /// <summary>True: pointer presses on this widget do not reach widgets beneath (modal panels).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>The rectangle on screen in reference units, as last laid out (before that, as designed through the parent widgets).</summary>
    public UiRect ScreenRect
    {
        get
        {
            if (laidOut is { } r) return r;
            var origin = Vector2.Zero;
            for (var p = GameObject.Parent; p != null; p = p.Parent)
            {
                var w = p.GetComponent<Widget>();
                if (w != null) { origin = w.ScreenRect.Position; break; }
            }
            return new UiRect(origin + Rect.Position, Rect.Size);
        }
    }
}

/// <summary>A rectangle: top-left position and size.</summary>
public readonly record struct UiRect(Vector2 Position, Vector2 Size)
{
    public UiRect(float x, float y, float w, float h) : this(new Vector2(x, y), new Vector2(w, h)) { }
    public float X => Position.X;
    public float Y => Position.Y;
    public float Width => Size.X;
    public float Height => Size.Y;
    public Vector2 Center => Position + Size / 2f;
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
}
