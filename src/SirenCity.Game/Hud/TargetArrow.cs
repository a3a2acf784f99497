using System.Numerics;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Game.Hud;

/// <summary>
/// An arrow at the screen edge pointing towards the nearest live target as seen from the main camera
/// (screen-space direction, clamped to the edge). Hidden while that target is on screen or none is left.
/// </summary>
public sealed class TargetArrow : Component
{
    /// <summary>Gap between the arrow and the screen edge, reference pixels.</summary>
    public const float EdgeMargin = 44f;
    private const float ArrowSize = 56f;
    private const float ReferenceAspect = UiSystem.ReferenceWidth / UiSystem.ReferenceHeight;

    public LevelTargets? Targets;
    public ImageWidget? Arrow;
    /// <summary>The view the arrow is for; null = the chase camera's, else the first full-screen camera.</summary>
    public CameraComponent? Camera;
    /// <summary>Whose nearest target; null = the first active car controller.</summary>
    public CarController? Car;

    /// <summary>The target pointed at (null when hidden).</summary>
    public GameObject? Pointing { get; private set; }

    /// <summary>Unit direction on screen (x right, y down) from the centre to the target.</summary>
    public Vector2 Direction { get; private set; }

    public bool IsShown => Arrow != null && Arrow.GameObject.ActiveSelf;

    public override void LateUpdate()
    {
        if (Arrow == null) return;
        var camera = FindCamera();
        var target = Nearest();
        if (camera == null || target == null) { Hide(); return; }

        var eye = camera.Transform;
        var rel = target.Transform.Position - eye.Position;
        float x = Vector3.Dot(rel, eye.Right), y = Vector3.Dot(rel, eye.Up), z = Vector3.Dot(rel, eye.Forward);
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        Vector2 onScreen;
        if (z > camera.Near)
        {
            // Normalised device coordinates of the 1280x720 frame.
            var ndc = new Vector2(x / (z * tanHalf * ReferenceAspect), y / (z * tanHalf));
            if (MathF.Abs(ndc.X) <= 1f && MathF.Abs(ndc.Y) <= 1f) { Hide(); return; }
            onScreen = new Vector2(ndc.X * UiSystem.ReferenceWidth / 2f, -ndc.Y * UiSystem.ReferenceHeight / 2f);
        }
        else
        {
            // Behind the camera: to the side it is on, and down towards the bottom edge.
            onScreen = new Vector2(x, MathF.Abs(z) + MathF.Abs(y) * 0.1f + 0.001f);
        }
        if (onScreen.LengthSquared() < 1e-8f) onScreen = new Vector2(0, 1);
        Direction = Vector2.Normalize(onScreen);
        Pointing = target;
        Place(Direction);
    }

    private void Place(Vector2 dir)
    {
        float halfW = UiSystem.ReferenceWidth / 2f - EdgeMargin, halfH = UiSystem.ReferenceHeight / 2f - EdgeMargin;
        float t = MathF.Min(MathF.Abs(dir.X) > 1e-6f ? halfW / MathF.Abs(dir.X) : float.MaxValue,
                            MathF.Abs(dir.Y) > 1e-6f ? halfH / MathF.Abs(dir.Y) : float.MaxValue);
        var centre = new Vector2(UiSystem.ReferenceWidth / 2f, UiSystem.ReferenceHeight / 2f) + dir * t;
        Arrow!.Rect = new UiRect(centre.X - ArrowSize / 2f, centre.Y - ArrowSize / 2f, ArrowSize, ArrowSize);
        Arrow.Sprite = ArrowSprites.All[ArrowSprites.IndexFor(dir.X, dir.Y)];
        Arrow.GameObject.SetActive(true);
    }

    private void Hide()
    {
        Pointing = null;
        Arrow?.GameObject.SetActive(false);
    }

    private GameObject? Nearest()
    {
        if (Targets == null) return null;
        var live = Targets.Live;
        if (Car == null || !Car.IsActiveAndEnabled) Car = Engine.FindObjectOfType<CarController>();
        var from = Car != null ? Car.Transform.Position : Camera?.Transform.Position ?? Vector3.Zero;
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < live.Count; i++)
        {
            if (!live[i].IsAlive || !live[i].ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(live[i].Transform.Position, from);
            if (d < bestDistance) { bestDistance = d; best = live[i]; }
        }
        return best;
    }

    private CameraComponent? FindCamera()
    {
        if (Camera != null && Camera.IsActiveAndEnabled) return Camera;
        var chase = Engine.FindObjectOfType<ChaseCamera>();
        var camera = chase?.GetComponent<CameraComponent>();
        if (camera == null || !camera.IsActiveAndEnabled) camera = null;
        if (camera == null)
        {
            // Not cached: a scene without a chase camera keeps looking until one appears.
            return Engine.FindObjectOfType<CameraComponent>() is { Viewport: null } first ? first : null;
        }
        Camera = camera;
        return camera;
    }
}
