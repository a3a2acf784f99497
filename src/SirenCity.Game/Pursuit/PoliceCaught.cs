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
    /// <summary>One reward: the tag rammed, the coins paid, and the target car whose wreck starts (none in level 1).</summary>
    private readonly record struct Reward(string Tag, int Coins, string? Wreck, bool PrefixedBalance = false);

    private const string First = "EnemyAICarNew";
    private const string Second = "CioCarAI";
    private const string Third = "R34 z tune_AI";
    private const string Fourth = "VK9_AI";
    private const string Fifth = "Fall_GuyAI";

    // By level − 1. Level 7 names its first car with a trailing blank and shows its third catch as
    // "Coins  " and the balance; level 10 pays nothing for "AI".
    private static readonly Reward[][] Rewards =
    [
        [new("AI", 500, null)],
        [new("AI", 300, First), new("ScndAI", 300, Second)],
        [new("AI", 300, First), new("ScndAI", 300, Second)],
        [new("AI", 100, First), new("ScndAI", 100, Second), new("ThirdAI", 100, Third)],
        [new("AI", 100, First), new("ScndAI", 100, Second), new("ThirdAI", 100, Third)],
        [new("AI", 100, First), new("ScndAI", 100, Second), new("ThirdAI", 100, Third), new("FourthAI", 100, Fourth)],
        [new("AI", 100, First + " "), new("ScndAI", 100, Second), new("ThirdAI", 100, Third, PrefixedBalance: true), new("FourthAI", 100, Fourth)],
        [new("AI", 100, First), new("ScndAI", 100, Second), new("ThirdAI", 100, Third), new("FourthAI", 100, Fourth), new("FifthAI", 100, Fifth)],
        [new("AI", 100, First), new("ScndAI", 100, Second), new("ThirdAI", 100, Third), new("FourthAI", 100, Fourth), new("FifthAI", 100, Fifth)],
        [new("ScndAI", 100, Second), new("ThirdAI", 100, Third), new("FourthAI", 100, Fourth), new("FifthAI", 100, Fifth)],
    ];

    private static readonly string[] LevelObjects =
        ["Level_1", "Level_2", "Level_3", "Level_4", "Level_5", "Level_6", "Level_7", "Level_8", "Level_9", "Level_10"];

    /// <summary>Shows the coin balance.</summary>
    public TextWidget? CoinsText;
    /// <summary>The balance computed by the last payment.</summary>
    public int coins;

    public override void Start() => ShowBalance(prefixed: false);

    public override void OnCollisionEnter(Collision collision)
    {
        for (int level = 1; level <= GameConstants.LevelCount; level++)
        {
            if (Engine.Prefs.GetInt(PrefKeys.Level) != level) continue;
            if (level == 2) Engine.Log.Debug("Scndlevel");
            foreach (var reward in Rewards[level - 1])
            {
                if (collision.Tag != reward.Tag) continue;
                Pay(reward);
                StartWreck(level, reward);
                return;
            }
        }
    }

    private void Pay(Reward reward)
    {
        coins = AddSaturating(Engine.Prefs.GetInt(PrefKeys.Coins), reward.Coins);
        Engine.Log.Debug(coins.ToString(CultureInfo.InvariantCulture));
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
        var balance = Engine.Prefs.GetInt(PrefKeys.Coins).ToString(CultureInfo.InvariantCulture);
        CoinsText.Text = prefixed ? "Coins  " + balance : balance;
    }

    // The level object keeps its target cars in its first child. Anything missing on the way leaves
    // the payment made and starts no wreck.
    private void StartWreck(int level, Reward reward)
    {
        if (level == 1 || reward.Wreck == null)
        {
            Engine.Log.Debug("Shukar Hai");
            return;
        }
        var levelObject = Engine.Find(LevelObjects[level - 1]);
        if (levelObject == null || levelObject.ChildCount == 0) return;
        var car = levelObject.GetChild(0).FindChild(reward.Wreck);
        var wreck = car?.GetComponent<EraseEnemy>();
        if (wreck != null) wreck.Enabled = true;
    }
}
