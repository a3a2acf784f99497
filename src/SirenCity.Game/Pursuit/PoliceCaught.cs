using System.Globalization;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Pursuit;

/// <summary>
/// On the police car: a ram of a fleeing target of the current level pays that level's reward, shows
/// the new balance and starts the wreck of the level's matching target car.
/// </summary>
public sealed class PoliceCaught : Component
{
    /// <summary>One reward: the target rammed (0..4, its tag and car name by the catalogue), the coins paid.</summary>
    private readonly record struct Reward(int Target, int Coins, bool PrefixedBalance = false);

    // By level − 1. Level 7 shows its third catch as "Coins  " and the balance; level 10 pays
    // nothing for "AI". Level 1 starts no wreck.
    private static readonly Reward[][] Rewards =
    [
        [new(0, 500)],
        [new(0, 300), new(1, 300)],
        [new(0, 300), new(1, 300)],
        [new(0, 100), new(1, 100), new(2, 100)],
        [new(0, 100), new(1, 100), new(2, 100)],
        [new(0, 100), new(1, 100), new(2, 100), new(3, 100)],
        [new(0, 100), new(1, 100), new(2, 100, PrefixedBalance: true), new(3, 100)],
        [new(0, 100), new(1, 100), new(2, 100), new(3, 100), new(4, 100)],
        [new(0, 100), new(1, 100), new(2, 100), new(3, 100), new(4, 100)],
        [new(1, 100), new(2, 100), new(3, 100), new(4, 100)],
    ];

    /// <summary>Shows the coin balance.</summary>
    public TextWidget? CoinsText;
    /// <summary>The balance computed by the last payment.</summary>
    public int coins;

    // The balance texts after each of the next payments, made when the level starts (every payment of a
    // level pays the same): a paid ram then formats nothing.
    private const int PreparedPayments = 128;
    private readonly List<string> balanceTexts = new(PreparedPayments + 1);
    private readonly List<string> prefixedTexts = new();
    private long preparedFrom;
    private int preparedStep;

    public override void Start()
    {
        PrepareBalanceTexts();
        ShowBalance(prefixed: false);
    }

    private void PrepareBalanceTexts()
    {
        int level = Engine.Prefs.GetInt(PrefKeys.Level);
        if (level < 1 || level > GameConstants.LevelCount) return;
        var rewards = Rewards[level - 1];
        preparedStep = rewards[0].Coins;
        preparedFrom = Engine.Prefs.GetInt(PrefKeys.Coins);
        bool prefixed = rewards.Any(r => r.PrefixedBalance);
        for (int k = 0; k <= PreparedPayments; k++)
        {
            var text = (preparedFrom + (long)k * preparedStep).ToString(CultureInfo.InvariantCulture);
            balanceTexts.Add(text);
            if (prefixed) prefixedTexts.Add(Prefixed(text));
        }
    }

    private static string Prefixed(string balance) => "Coins  " + balance;

    /// <summary>The text of a balance, prepared if it is one the level's payments reach.</summary>
    private string BalanceText(int balance, bool prefixed)
    {
        long k = preparedStep > 0 ? (balance - preparedFrom) / preparedStep : -1;
        var texts = prefixed ? prefixedTexts : balanceTexts;
        if (k >= 0 && k < texts.Count && preparedFrom + k * preparedStep == balance) return texts[(int)k];
        var text = balance.ToString(CultureInfo.InvariantCulture);
        return prefixed ? Prefixed(text) : text;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        for (int level = 1; level <= GameConstants.LevelCount; level++)
        {
            if (Engine.Prefs.GetInt(PrefKeys.Level) != level) continue;
            if (level == 2) Engine.Log.Debug("Scndlevel");
            foreach (var reward in Rewards[level - 1])
            {
                if (collision.Tag != GameCatalogue.TargetTags[reward.Target]) continue;
                Pay(reward);
                StartWreck(level, reward);
                return;
            }
        }
    }

    /// <summary>Every amount a catch pays, once each (the coin pop makes their texts in advance).</summary>
    internal static IEnumerable<int> RewardAmounts() => Rewards.SelectMany(r => r).Select(r => r.Coins).Distinct();

    private void Pay(Reward reward)
    {
        coins = AddSaturating(Engine.Prefs.GetInt(PrefKeys.Coins), reward.Coins);
        Engine.Log.Debug(BalanceText(coins, prefixed: false));
        Engine.Prefs.SetInt(PrefKeys.Coins, coins);
        ShowBalance(reward.PrefixedBalance);
    }

    /// <summary>A balance near the 32-bit limit stays at the limit instead of wrapping negative.</summary>
    internal static int AddSaturating(int balance, int reward)
    {
        long sum = (long)balance + reward;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    private void ShowBalance(bool prefixed)
    {
        if (CoinsText == null) return;
        CoinsText.Text = BalanceText(Engine.Prefs.GetInt(PrefKeys.Coins), prefixed);
    }

    // The level object keeps its target cars in its first child. Anything missing on the way leaves
    // the payment made and starts no wreck.
    private void StartWreck(int level, Reward reward)
    {
        if (level == 1)
        {
            Engine.Log.Debug("Shukar Hai");
            return;
        }
        var levelObject = Engine.Find(GameCatalogue.LevelObject(level));
        if (levelObject == null || levelObject.ChildCount == 0) return;
        var car = levelObject.GetChild(0).FindChild(GameCatalogue.TargetCarName(level, reward.Target));
        var wreck = car?.GetComponent<EraseEnemy>();
        if (wreck != null) wreck.Enabled = true;
    }
}
