using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Level;

/// <summary>
/// On the pause panel: once the panel has been up for a moment (long enough for the pause screen's
/// interstitial to be asked for), the game stands still until the player resumes, restarts or leaves.
/// </summary>
public sealed class PauseFreezer : Component
{
    public float DelaySeconds = 0.4f;

    private double shownAt;
    private bool frozen;

    public override void OnEnable()
    {
        shownAt = Engine.Time.UnscaledTime;
        frozen = false;
    }

    public override void Update()
    {
        if (frozen || Engine.Time.UnscaledTime - shownAt < DelaySeconds) return;
        // Home or restart pressed in this very frame: the next scene must not start frozen.
        if (Engine.Scenes.IsLoadPending) return;
        frozen = true;
        Engine.Time.TimeScale = 0f;
    }
}
