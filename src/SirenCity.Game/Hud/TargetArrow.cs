using System.Numerics;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Game.Hud;

/// <summary>
/// A marker for the nearest target the level still needs, always, on or off screen: off screen an arrow at
/// the screen edge points towards it as seen from the main camera (screen-space direction, clamped to the
/// edge); inside the view the arrow hangs over it, pointing down at it. Hidden only when the level needs no
/// more targets or none is left, and while the map is open over the screen (its dots mark them then). A label under the arrow gives the distance, in metres, or in yards (feet
/// when close) when the speed unit is mph.
/// </summary>
public sealed class TargetArrow : Component
{
    /// <summary>Gap between the arrow and the screen edge, reference pixels.</summary>
    public const float EdgeMargin = 44f;
    /// <summary>Beyond this distance a target in view is only a speck: the arrow marks it.</summary>
    public const float PlainSightDistance = 250f;
    private const float ArrowSize = 64f;
    /// <summary>Lowest the arrow's centre goes: the driving buttons and the speedometer fill the bottom of the screen.</summary>
    public const float LowestCentre = 520f;
    /// <summary>The marker over a hidden target sits this far above its point on screen, reference pixels.</summary>
    private const float MarkerLift = 44f;
    /// <summary>
    /// The top-right block the arrow and its label keep out of: the minimap's frame, the control-mode
    /// buttons under it and the round siren button under those (which end 164 px below the map).
    /// </summary>
    public static readonly UiRect MinimapBlock = new(Minimap.SmallRect.X - 6f, 0f,
        UiSystem.ReferenceWidth - (Minimap.SmallRect.X - 6f), Minimap.SmallRect.Y + Minimap.SmallRect.Height + 164f);
    /// <summary>
    /// The top-left block the arrow and its label keep out of: the clock, the coins, the pause button and
    /// the targets-left panel under them (which ends 282 px down).
    /// </summary>
    public static readonly UiRect ClockBlock = new(0f, 0f, 250f, 282f);
    /// <summary>Half the distance label's width; the label hangs under the arrow.</summary>
    private const float LabelHalfWidth = 50f;
    private const float BlockGap = 8f;

    public LevelTargets? Targets;
    public ImageWidget? Arrow;
    /// <summary>Optional distance readout that follows the arrow.</summary>
    public TextWidget? DistanceLabel;
    /// <summary>The view the arrow is for; null = the chase camera's, else the first full-screen camera.</summary>
    public CameraComponent? Camera;
    /// <summary>Whose nearest target; null = the first active car controller.</summary>
    public CarController? Car;
    /// <summary>The level's mission: once it needs no more deaths the marker goes. Null = every live target counts.</summary>
    public Mission.GamePlayScript? Mission;
    /// <summary>While this map is open over the screen its dots mark the targets, and the arrow would cover them.</summary>
    public Minimap? Map;

    /// <summary>The target pointed at (null when hidden).</summary>
    public GameObject? Pointing { get; private set; }

    /// <summary>Unit direction on screen (x right, y down) from the centre to the target.</summary>
    public Vector2 Direction { get; private set; }

    public bool IsShown => Arrow != null && Arrow.GameObject.ActiveSelf;

    /// <summary>The arrow hangs over a target in view, rather than at the edge.</summary>
    public bool IsMarkingInView { get; private set; }

    /// <summary>The target marked in view is close and not hidden behind anything.</summary>
    public bool InSight { get; private set; }

    private const float YardsPerMetre = 1.0936133f;
    private const float FeetPerYard = 3f;
    private Settings.GameSettings settings = null!;
    private int shownDistance = -1;
    private string? shownUnit;

    public override void Awake() => settings = Engine.Services.Get<Settings.GameSettings>();

    public override void LateUpdate()
    {
        if (Arrow == null) return;
        if (Map != null && Map.Transition > 0f) { Hide(); return; }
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
            // Normalised device coordinates of the screen, whatever its shape.
            var screen = Engine.Ui.LayoutSize;
            var ndc = new Vector2(x / (z * tanHalf * (screen.X / screen.Y)), y / (z * tanHalf));
            onScreen = new Vector2(ndc.X * screen.X / 2f, -ndc.Y * screen.Y / 2f);
            if (MathF.Abs(ndc.X) <= 1f && MathF.Abs(ndc.Y) <= 1f)
            {
                InSight = InPlainSight(eye.Position, target, rel.Length());
                Direction = onScreen.LengthSquared() < 1e-8f ? new Vector2(0, 1) : Vector2.Normalize(onScreen);
                Pointing = target;
                PlaceOver(onScreen, target);
                return;
            }
        }
        else
        {
            // Behind the camera: to the side it is on, and down towards the bottom edge.
            onScreen = new Vector2(x, MathF.Abs(z) + MathF.Abs(y) * 0.1f + 0.001f);
        }
        if (onScreen.LengthSquared() < 1e-8f) onScreen = new Vector2(0, 1);
        InSight = false;
        Direction = Vector2.Normalize(onScreen);
        Pointing = target;
        Place(Direction, target);
    }

    /// <summary>
    /// Close enough to see and nothing built (an untagged static collider: a building, a wall) stands
    /// between the camera and the car. Tagged things in the way (cones, other cars) are looked past.
    /// </summary>
    private bool InPlainSight(Vector3 eye, GameObject target, float distance)
    {
        if (distance > PlainSightDistance) return false;
        var aim = target.Transform.Position + new Vector3(0f, 1f, 0f);
        var from = eye;
        for (int i = 0; i < 4; i++)
        {
            if (!Engine.Physics.SegmentCast(from, aim, out var hit, SirenCity.Engine.Physics.QueryBodies.Static, target)) return true;
            if (hit.GameObject.Tag == GameObject.Untagged) return false;
            var step = aim - hit.Point;
            float left = step.Length();
            if (left < 0.5f) return true;
            from = hit.Point + step / left * 0.5f;
        }
        return true;
    }

    // The screen in reference units and the UI scale: the arrow keeps to the window's edges, its
    // margins and size follow the scale, and the bottom and the minimap block keep to their corners.
    private Vector2 Screen => Engine.Ui.LayoutSize;
    private float S => Engine.Ui.Scale;
    private float Lowest => Screen.Y - (UiSystem.ReferenceHeight - LowestCentre) * S;

    private void PlaceOver(Vector2 onScreen, GameObject target)
    {
        float halfW = Screen.X / 2f - EdgeMargin * S, cy = Screen.Y / 2f;
        var centre = new Vector2(Screen.X / 2f + Math.Clamp(onScreen.X, -halfW, halfW),
            Math.Clamp(cy + onScreen.Y - MarkerLift * S, EdgeMargin * S, Lowest));
        IsMarkingInView = true;
        Show(KeepClearOfClock(KeepClearOfMinimap(centre)), ArrowSprites.IndexFor(0f, 1f), target);
    }

    private void Place(Vector2 dir, GameObject target)
    {
        // From the screen centre out to the edge of the arrow's area (shorter below, over the driving buttons).
        float halfW = Screen.X / 2f - EdgeMargin * S;
        float up = Screen.Y / 2f - EdgeMargin * S, down = Lowest - Screen.Y / 2f;
        float t = MathF.Min(MathF.Abs(dir.X) > 1e-6f ? halfW / MathF.Abs(dir.X) : float.MaxValue,
                            MathF.Abs(dir.Y) > 1e-6f ? (dir.Y > 0f ? down : up) / MathF.Abs(dir.Y) : float.MaxValue);
        var centre = Screen / 2f + dir * t;
        IsMarkingInView = false;
        Show(KeepClearOfClock(KeepClearOfMinimap(centre)), ArrowSprites.IndexFor(dir.X, dir.Y), target);
    }

    /// <summary>
    /// Moves an arrow that would sit on the minimap block to the nearer of its two free sides: below it
    /// (still on the right edge) or left of it (still on the top edge).
    /// </summary>
    private Vector2 KeepClearOfMinimap(Vector2 centre)
    {
        // The block keeps to the top-right corner.
        float s = S;
        float blockX = Screen.X - (UiSystem.ReferenceWidth - MinimapBlock.X) * s;
        float left = blockX - (BlockGap + LabelHalfWidth) * s;
        float below = (MinimapBlock.Y + MinimapBlock.Height + BlockGap + ArrowSize / 2f) * s;
        if (centre.X <= left || centre.Y >= below) return centre;
        return below - centre.Y <= centre.X - left && below <= Lowest
            ? new Vector2(centre.X, below)
            : new Vector2(left, centre.Y);
    }

    /// <summary>
    /// Moves an arrow that would sit on the clock block to the nearer of its two free sides: below it
    /// (still on the left edge) or right of it (still on the top edge).
    /// </summary>
    private Vector2 KeepClearOfClock(Vector2 centre)
    {
        // The block keeps to the top-left corner.
        float s = S;
        float right = (ClockBlock.X + ClockBlock.Width + BlockGap + LabelHalfWidth) * s;
        float below = (ClockBlock.Y + ClockBlock.Height + BlockGap + ArrowSize / 2f) * s;
        if (centre.X >= right || centre.Y >= below) return centre;
        return below - centre.Y <= right - centre.X && below <= Lowest
            ? new Vector2(centre.X, below)
            : new Vector2(right, centre.Y);
    }

    // Worked out in screen units; the arrow and its label are laid out from the top-left corner at the
    // UI scale, so their rectangles are given in units of that scale.
    private void Show(Vector2 centre, int sprite, GameObject target)
    {
        float s = S;
        centre /= s;
        float width = Screen.X / s, lowest = Lowest / s;
        Arrow!.Rect = new UiRect(centre.X - ArrowSize / 2f, centre.Y - ArrowSize / 2f, ArrowSize, ArrowSize);
        Arrow.Sprite = ArrowSprites.All[sprite];
        Arrow.GameObject.SetActive(true);
        if (DistanceLabel == null) return;
        var from = Car != null ? Car.Transform.Position : Arrow.Transform.Position;
        ShowDistance(Vector3.Distance(from, target.Transform.Position));
        // Under the arrow, or above it when the arrow sits on its lowest line.
        float labelY = centre.Y >= lowest - 1f ? centre.Y - ArrowSize / 2f - 22f : centre.Y + ArrowSize / 2f - 2f;
        float labelX = Math.Clamp(centre.X - LabelHalfWidth, 0f, width - 2f * LabelHalfWidth);
        DistanceLabel.Rect = new UiRect(labelX, labelY, 2f * LabelHalfWidth, 24f);
        DistanceLabel.GameObject.SetActive(true);
    }

    // Whole tens of metres, yards or feet: the text changes a few times a second at most.
    private void ShowDistance(float metres)
    {
        string unit = " m";
        float amount = metres;
        if (settings.SpeedUnits == Settings.SpeedUnit.MilesPerHour)
        {
            float yards = metres * YardsPerMetre;
            (amount, unit) = yards < 100f ? (yards * FeetPerYard, " ft") : (yards, " yd");
        }
        int shown = (int)(amount / 10f) * 10;
        if (shown == shownDistance && ReferenceEquals(unit, shownUnit)) return;
        shownDistance = shown;
        shownUnit = unit;
        DistanceLabel!.Text = DistanceText(shown, unit);
    }

    // The labels up to a few kilometres are made once, so a changing distance allocates nothing in play.
    private const int CachedTens = 400;
    private static readonly string[] Units = [" m", " yd", " ft"];
    private static readonly string[][] DistanceTexts = Units
        .Select(u => Enumerable.Range(0, CachedTens).Select(t => (t * 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + u).ToArray())
        .ToArray();

    private static string DistanceText(int shown, string unit)
    {
        int u = Array.IndexOf(Units, unit);
        int tens = shown / 10;
        return u >= 0 && tens >= 0 && tens < CachedTens
            ? DistanceTexts[u][tens]
            : shown.ToString(System.Globalization.CultureInfo.InvariantCulture) + unit;
    }

    private void Hide()
    {
        Pointing = null;
        IsMarkingInView = false;
        InSight = false;
        Arrow?.GameObject.SetActive(false);
        DistanceLabel?.GameObject.SetActive(false);
    }

    private GameObject? Nearest()
    {
        if (Targets == null) return null;
        if (Mission != null && TargetsLeftCounter.NeededBy(Mission) == 0) return null;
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
