using System.Globalization;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Progress;
using SirenCity.Game.Pursuit;

namespace SirenCity.Game.Hud;

/// <summary>
/// A brief "+N" that rises and fades beside the coin balance each time "Coins" goes up (a catch paid).
/// Runs on real time, so it also finishes when the level ends and freezes the game clock.
/// </summary>
public sealed class CoinPop : Component
{
    public const float ShowSeconds = 1.4f;
    private const float Rise = 34f;

    public TextWidget? Text;

    // "+N" for every amount a catch pays, made when the level opens: a pop after a catch makes no garbage.
    private Dictionary<int, string> gainTexts = new();

    private int lastCoins;
    private double shownAt = double.NegativeInfinity;
    private UiRect home;

    /// <summary>The coins of the last pop.</summary>
    public int LastGain { get; private set; }

    public bool IsShowing => Text != null && Text.GameObject.ActiveSelf;

    public override void Start()
    {
        lastCoins = Engine.Prefs.GetInt(PrefKeys.Coins);
        gainTexts = PoliceCaught.RewardAmounts().ToDictionary(c => c, GainText);
        if (Text == null) return;
        home = Text.Rect;
        Text.GameObject.SetActive(false);
    }

    private static string GainText(int coins) => "+" + coins.ToString(CultureInfo.InvariantCulture);

    public override void Update()
    {
        if (Text == null) return;
        int coins = Engine.Prefs.GetInt(PrefKeys.Coins);
        if (coins > lastCoins)
        {
            LastGain = coins - lastCoins;
            Text.Text = gainTexts.TryGetValue(LastGain, out var text) ? text : GainText(LastGain);
            shownAt = Engine.Time.UnscaledTime;
            Text.GameObject.SetActive(true);
        }
        lastCoins = coins;
        if (!Text.GameObject.ActiveSelf) return;

        float t = (float)(Engine.Time.UnscaledTime - shownAt) / ShowSeconds;
        if (t >= 1f)
        {
            Text.GameObject.SetActive(false);
            return;
        }
        Text.Rect = home with { Position = home.Position - new System.Numerics.Vector2(0, Rise * t) };
        // Solid for the first half, then fading out.
        float alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
        Text.Color = Text.Color.WithAlpha((byte)(255 * alpha));
    }
}
