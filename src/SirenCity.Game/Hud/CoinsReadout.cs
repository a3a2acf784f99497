using System.Globalization;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Hud;

/// <summary>
/// Shows the coin balance when its screen opens (the end-of-level dialogues), and with <see cref="Earnings"/>
/// what this play of the level paid.
/// </summary>
public sealed class CoinsReadout : Component
{
    public TextWidget? Text;
    public TextWidget? EarnedText;
    public LevelEarnings? Earnings;

    public override void OnEnable()
    {
        if (Text != null) Text.Text = Engine.Prefs.GetInt(PrefKeys.Coins).ToString(CultureInfo.InvariantCulture);
        if (EarnedText != null && Earnings != null)
            EarnedText.Text = "+" + Earnings.Earned.ToString(CultureInfo.InvariantCulture) + " COINS THIS LEVEL";
    }
}
