using System.Numerics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Engine.Packages.Minimap;

/// <summary>
/// A top-down map around a followed target, drawn small in the top-right corner or full-screen. It
/// drives an orthographic <see cref="CameraComponent"/> on its own object (added if missing) that hangs
/// above the target, north-up: world +Z is always at the top of the map, so the map never spins and the
/// player's arrow marker shows the heading. Its camera shows the Default, EyeCamLayer and MinimapOnly
/// layers. <see cref="Toggle"/> switches the view at once logically and animates the camera's viewport
/// over about a third of a second of real time (it runs while the game is frozen too).
/// </summary>
public sealed class Minimap : Component
{
    /// <summary>The small view: 256x256 reference pixels in the top-right corner.</summary>
    public static readonly UiRect SmallRect = new(UiSystem.ReferenceWidth - 256f - 14f, 16f, 256f, 256f);
    public static readonly UiRect FullRect = new(0f, 0f, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);

    public const uint Layers = (1u << Scenes.Layers.Default) | (1u << Scenes.Layers.EyeCamLayer) | (1u << Scenes.Layers.MinimapOnly);

    private float shown;

    public GameObject? Target { get; set; }
    public bool IsFullScreen { get; private set; }

    /// <summary>Seconds a switch between the views takes.</summary>
    public float TransitionSeconds { get; set; } = 1f / 3f;

    /// <summary>Height of the camera above the target.</summary>
    public float Height { get; set; } = 150f;

    /// <summary>Half the height of the area shown, in world units, small and full-screen.</summary>
    public float SmallViewSize { get; set; } = 70f;
    public float FullViewSize { get; set; } = 170f;

    public CameraComponent? Camera { get; private set; }

    /// <summary>Where the map is drawn now (between <see cref="SmallRect"/> and <see cref="FullRect"/> while switching).</summary>
    public UiRect ViewRect { get; private set; } = SmallRect;

    /// <summary>0 = small view, 1 = full-screen, in between while the switch animates.</summary>
    public float Transition => shown;

    public bool IsAnimating => shown != (IsFullScreen ? 1f : 0f);

    public override void Awake()
    {
        Camera = GetComponent<CameraComponent>() ?? GameObject.AddComponent(new CameraComponent());
        Camera.CullingMask = Layers;
        Camera.Depth = Math.Max(Camera.Depth, 10);
        Camera.DrawSky = false;
        Camera.Background = new Rgba(24, 30, 36);
        Camera.Near = 1f;
        Camera.Far = Height + 400f;
        Apply();
    }

    /// <summary>Switches between the small and the full-screen view (animated).</summary>
    public void Toggle() => IsFullScreen = !IsFullScreen;

    public override void LateUpdate()
    {
        float goal = IsFullScreen ? 1f : 0f;
        float step = TransitionSeconds > 0f ? Engine.Time.UnscaledDeltaTime / TransitionSeconds : 1f;
        shown = MathF.Abs(goal - shown) <= step ? goal : shown + MathF.Sign(goal - shown) * step;
        Apply();
    }

    private void Apply()
    {
        float e = shown * shown * (3f - 2f * shown);
        ViewRect = new UiRect(Vector2.Lerp(SmallRect.Position, FullRect.Position, e), Vector2.Lerp(SmallRect.Size, FullRect.Size, e));
        if (Camera != null)
        {
            Camera.Viewport = ViewRect;
            Camera.OrthographicSize = SmallViewSize + (FullViewSize - SmallViewSize) * e;
            Camera.FrameRadius = 18f * (1f - e);
            Camera.Far = Height + 400f;
        }
        if (Target != null && Target.IsAlive)
        {
            var p = Target.Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y + Height, p.Z);
        }
        // Looking straight down with north (+Z) at the top of the view.
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f);
    }
}
