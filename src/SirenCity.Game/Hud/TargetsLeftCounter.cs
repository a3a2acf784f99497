using System.Globalization;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Ui;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Hud;

/// <summary>
/// Shows how many more targets the level needs: its required enemy deaths minus the deaths so far, never
/// below 0 (a level may have more fleeing cars than it asks for). Without a mission controller it counts
/// the live targets.
/// </summary>
public sealed class TargetsLeftCounter : Component
{
    public LevelTargets? Targets;
    public GamePlayScript? Mission;
    public TextWidget? Text;

    // The texts for the counts a level can ask for, made once: a catch changes the text without garbage.
    private static readonly string[] Texts = BuildTexts(16);

    private int shown = -1;

    public int Shown => shown;

    /// <summary>Targets the level still needs.</summary>
    public int Needed => Mission != null ? NeededBy(Mission) : Targets?.Live.Count ?? 0;

    public static int NeededBy(GamePlayScript mission)
    {
        int required = GameConstants.NumberOfEnemies[GameConstants.LevelIndex(GameConstants.currentLevelNumber)];
        return Math.Max(0, required - mission.enemyCounter);
    }

    public override void Update()
    {
        if (Text == null) return;
        int left = Needed;
        if (left == shown) return;
        shown = left;
        Text.Text = left < Texts.Length ? Texts[left] : TextFor(left);
    }

    private static string[] BuildTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = TextFor(i);
        return texts;
    }

    private static string TextFor(int left) =>
        left == 1 ? "1 TARGET LEFT" : left.ToString(CultureInfo.InvariantCulture) + " TARGETS LEFT";
}
