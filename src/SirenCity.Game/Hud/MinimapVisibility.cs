using SirenCity.Engine.Scenes;
using SirenCity.Game.Level;
using SirenCity.Game.Settings;

namespace SirenCity.Game.Hud;

/// <summary>
/// Keeps the minimap (its view and frame) hidden while the setting says so, whatever the level controller
/// shows on resume; when the setting turns back on, shows again what it hid (not during a pause or after
/// the end, when the level controller keeps the screen items hidden anyway).
/// </summary>
public sealed class MinimapVisibility : Component
{
    public GameManager? Manager;
    /// <summary>The objects that make up the minimap: its camera object, frame, and so on.</summary>
    public GameObject?[] Maps = [];

    private readonly List<GameObject> hidden = new(4);
    private GameSettings settings = null!;

    public override void Awake() => settings = Engine.Services.Get<GameSettings>();

    public override void LateUpdate()
    {
        if (!settings.Minimap)
        {
            foreach (var map in Maps)
            {
                if (map == null || !map.ActiveSelf) continue;
                map.SetActive(false);
                if (!hidden.Contains(map)) hidden.Add(map);
            }
            return;
        }
        if (hidden.Count == 0 || (Manager != null && (Manager.isPaused || Manager.count > 0))) return;
        foreach (var map in hidden) if (map.IsAlive) map.SetActive(true);
        hidden.Clear();
    }
}
