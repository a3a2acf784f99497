using System.Globalization;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Hud;

/// <summary>Shows the coin balance when its screen opens (the end-of-level dialogues).</summary>
public sealed class CoinsReadout : Component
{
    public TextWidget? Text;

    public override void OnEnable()
    {
        if (Text != null) Text.Text = Engine.Prefs.GetInt(PrefKeys.Coins).ToString(CultureInfo.InvariantCulture);
    }
}
