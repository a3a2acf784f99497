using System.Numerics;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Game.Hud;

/// <summary>
/// Widens the minimap's full-screen view, while the map is small, so that opening it (the look at the
/// whole chase after START, or the player's own toggle) shows the police car and every live target well
/// inside the screen, clear of the HUD and the banner at its edges; never narrower than the view the scene
/// gives the map. While the wide view is open the targets' dots grow with it, so they stay easy to see.
/// </summary>
public sealed class FullMapFraming : Component
{
    /// <summary>Kept clear around the farthest target, world units.</summary>
    public const float Margin = 30f;
    /// <summary>The farthest target sits at most this share of the way from the middle to the edge.</summary>
    public const float EdgeShare = 0.65f;
    /// <summary>The full view (half height, world units) at which the dots have their own size.</summary>
    private const float DotsNaturalView = 240f;

    public Minimap? Map;
    public LevelTargets? Targets;

    private float sceneViewSize;

    public override void Start() => sceneViewSize = Map?.FullViewSize ?? 0f;

    public override void LateUpdate()
    {
        if (Map == null || Targets == null) return;
        ScaleDots(Map.IsFullScreen ? MathF.Max(1f, Map.FullViewSize / DotsNaturalView) : 1f);
        if (Map.IsFullScreen || Map.IsAnimating || Map.Target is not { IsAlive: true } player) return;
        // The full map covers the whole window, whatever its shape.
        float aspect = Engine.Ui.LayoutSize.X / Engine.Ui.LayoutSize.Y;
        var p = player.Transform.Position;
        float needed = 0f;
        var live = Targets.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var t = live[i].Transform.Position;
            needed = MathF.Max(needed, (MathF.Max(MathF.Abs(t.Z - p.Z), MathF.Abs(t.X - p.X) / aspect) + Margin) / EdgeShare);
        }
        Map.FullViewSize = MathF.Max(sceneViewSize, needed);
    }

    private void ScaleDots(float factor)
    {
        var live = Targets!.Live;
        for (int i = 0; i < live.Count; i++)
        {
            if (live[i].GetComponent<MinimapItem>()?.Marker is not { } marker) continue;
            var s = live[i].Transform.LossyScale;
            var wanted = new Vector3(factor / NonZero(s.X), factor / NonZero(s.Y), factor / NonZero(s.Z));
            if (marker.Transform.LocalScale != wanted) marker.Transform.LocalScale = wanted;
        }
    }

    private static float NonZero(float v) => MathF.Abs(v) > 1e-6f ? v : 1f;
}
