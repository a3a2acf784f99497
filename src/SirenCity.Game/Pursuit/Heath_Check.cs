using SirenCity.Engine.Scenes;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Pursuit;

/// <summary>
/// Health bar that counts every collision of its vehicle. Rams by objects tagged "Enemy" hurt more,
/// and much more in the level group of "Level_3" to "Level_5".
/// </summary>
public sealed class Heath_Check : HealthBar
{
    private const double EmptyAt = -0.356;
    private const float DestroyDelay = 0.5f;

    public override void OnCollisionEnter(Collision collision)
    {
        bool enemy = collision.Tag == GameCatalogue.EnemyTag;
        if (InLevel(1) || InLevel(2))
            Hit(enemy ? 0.009f : 0.007f, enemy ? 0.0048f : 0.0035f, EmptyAt, DestroyDelay);
        if (InLevel(3) || InLevel(4) || InLevel(5))
            Hit(enemy ? 0.04f : 0.007f, enemy ? 0.012f : 0.0035f, EmptyAt, DestroyDelay);
    }

    private bool InLevel(int level) => Engine.Find(GameCatalogue.LevelObject(level)) != null;
}
