using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Game.Hud;

/// <summary>
/// Widens the minimap's full-screen view, while the map is small, so that opening it (the look at the
/// whole chase after START, or the player's own toggle) shows the police car and every live target.
/// Never narrower than the view the scene gives the map.
/// </summary>
public sealed class FullMapFraming : Component
{
    /// <summary>Kept clear around the farthest target, world units.</summary>
    public const float Margin = 30f;

    public Minimap? Map;
    public LevelTargets? Targets;

    private float sceneViewSize;

    public override void Start() => sceneViewSize = Map?.FullViewSize ?? 0f;

    public override void LateUpdate()
    {
        if (Map == null || Targets == null || Map.IsFullScreen || Map.IsAnimating || Map.Target is not { IsAlive: true } player) return;
        const float aspect = UiSystem.ReferenceWidth / UiSystem.ReferenceHeight;
        var p = player.Transform.Position;
        float needed = 0f;
        var live = Targets.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var t = live[i].Transform.Position;
            needed = MathF.Max(needed, MathF.Max(MathF.Abs(t.Z - p.Z), MathF.Abs(t.X - p.X) / aspect) + Margin);
        }
        Map.FullViewSize = MathF.Max(sceneViewSize, needed);
    }
}
