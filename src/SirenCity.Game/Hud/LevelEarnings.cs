using SirenCity.Engine.Scenes;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Hud;

/// <summary>The coins this play of the level has paid so far: the balance now minus the balance when the level scene began.</summary>
public sealed class LevelEarnings : Component
{
    private int startCoins;

    public override void Awake() => startCoins = Engine.Prefs.GetInt(PrefKeys.Coins);

    public int Earned => Math.Max(0, Engine.Prefs.GetInt(PrefKeys.Coins) - startCoins);
}
