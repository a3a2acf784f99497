using SirenCity.Engine.Scenes;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Hud;

/// <summary>Shows the HUD entry that belongs to the police car being driven and hides the other cars' entries.</summary>
public sealed class SelectedCarHud : Component
{
    public GameObject?[] Entries = [];

    public override void Awake()
    {
        int car = Engine.Prefs.GetInt(PrefKeys.SelectCar);
        // The level is driven with car 1 when no valid car was chosen.
        if (car < 1 || car > Entries.Length) car = 1;
        for (int k = 0; k < Entries.Length; k++) Entries[k]?.SetActive(k == car - 1);
    }
}
