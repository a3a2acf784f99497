using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Game.Progress;
using SirenCity.Game.Pursuit;

namespace SirenCity.Game.Hud;

/// <summary>
/// The live fleeing targets of the level being played: objects tagged "AI", "ScndAI", "ThirdAI",
/// "FourthAI" or "FifthAI" under the active "Level_N" object, not yet wrecked. Looked up a few times a
/// second (not every frame); positions are read live from the kept list.
/// </summary>
public sealed class LevelTargets : Component
{
    private const float RefreshSeconds = 0.25f;

    private readonly List<GameObject> found = new(16);
    private readonly List<GameObject> live = new(8);
    private GameObject? level;
    private double nextRefresh;

    /// <summary>The level object searched under; null = the one of the current level number.</summary>
    public GameObject? Level;

    public IReadOnlyList<GameObject> Live => live;

    public override void OnEnable() => nextRefresh = 0;

    public override void Update()
    {
        if (Engine.Time.UnscaledTime < nextRefresh) return;
        Refresh();
    }

    /// <summary>Looks the targets up now.</summary>
    public void Refresh()
    {
        nextRefresh = Engine.Time.UnscaledTime + RefreshSeconds;
        live.Clear();
        var under = Level ?? CurrentLevel();
        if (under == null || !under.ActiveInHierarchy) return;
        for (int t = 0; t < GameCatalogue.TargetTags.Count; t++)
        {
            found.Clear();
            Engine.FindAllWithTag(GameCatalogue.TargetTags[t], found);
            for (int i = 0; i < found.Count; i++)
                if (IsLive(found[i]) && IsUnder(found[i], under)) live.Add(found[i]);
        }
    }

    /// <summary>Dropped from the count once caught: its wreck has started or it can no longer be hit.</summary>
    public static bool IsLive(GameObject target) =>
        target.IsAlive && target.ActiveInHierarchy
        && target.GetComponent<EraseEnemy>() is not { Enabled: true }
        && target.GetComponent<BoxCollider>() is not { Enabled: false };

    private GameObject? CurrentLevel()
    {
        if (level != null && level.IsAlive && level.ActiveInHierarchy) return level;
        int n = Math.Clamp(GameConstants.currentLevelNumber, 1, GameConstants.LevelCount);
        level = Engine.Find(GameCatalogue.LevelObject(n));
        return level;
    }

    private static bool IsUnder(GameObject o, GameObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
