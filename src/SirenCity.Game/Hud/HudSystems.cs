using SirenCity.Engine.Scenes;

namespace SirenCity.Game.Hud;

/// <summary>The object that carries the HUD's behaviours; a handle to its parts for the scene builder.</summary>
public sealed class HudSystems : Component
{
    public GameObject? Widgets;

    public LevelTargets Targets => GetComponent<LevelTargets>()!;
    public Speedometer Speedometer => GetComponent<Speedometer>()!;
    public TargetsLeftCounter Counter => GetComponent<TargetsLeftCounter>()!;
    public TargetArrow Arrow => GetComponent<TargetArrow>()!;
    public CoinPop CoinPop => GetComponent<CoinPop>()!;
    public MinimapVisibility Minimap => GetComponent<MinimapVisibility>()!;
    public LevelPauseGuard PauseGuard => GetComponent<LevelPauseGuard>()!;
}
