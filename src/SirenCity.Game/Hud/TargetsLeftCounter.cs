using System.Globalization;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;

namespace SirenCity.Game.Hud;

/// <summary>Shows how many fleeing targets of the level are still at large.</summary>
public sealed class TargetsLeftCounter : Component
{
    public LevelTargets? Targets;
    public TextWidget? Text;

    private int shown = -1;

    public int Shown => shown;

    public override void Update()
    {
        if (Targets == null || Text == null) return;
        int left = Targets.Live.Count;
        if (left == shown) return;
        shown = left;
        Text.Text = left == 1 ? "1 TARGET LEFT" : left.ToString(CultureInfo.InvariantCulture) + " TARGETS LEFT";
    }
}
