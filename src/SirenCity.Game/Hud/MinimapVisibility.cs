using SirenCity.Engine.Scenes;
using SirenCity.Game.Level;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Hud;

/// <summary>
/// Keeps the minimaps hidden while the setting says so, whatever the level controller shows on resume;
/// when the setting turns back on, shows again those it hid (not during a pause, which hides them anyway).
/// </summary>
public sealed class MinimapVisibility : Component
{
    public GameManager? Manager;
    /// <summary>Minimap objects besides the level controller's own list.</summary>
    public GameObject?[] Extra = [];

    private readonly List<GameObject> hidden = new(4);
    private GameSettings settings = null!;

    public override void Awake() => settings = GameSettings.For(Engine);

    public override void LateUpdate()
    {
        if (!settings.Minimap)
        {
            if (Manager != null) HideAll(Manager.Siren_MiniMap);
            HideAll(Extra);
            return;
        }
        if (hidden.Count == 0 || (Manager != null && (Manager.isPaused || Manager.count > 0))) return;
        foreach (var map in hidden) if (map.IsAlive) map.SetActive(true);
        hidden.Clear();
    }

    private void HideAll(GameObject?[] maps)
    {
        foreach (var map in maps)
        {
            if (map == null || !map.ActiveSelf) continue;
            map.SetActive(false);
            if (!hidden.Contains(map)) hidden.Add(map);
        }
    }
}
