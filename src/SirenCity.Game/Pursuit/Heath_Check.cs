using SirenCity.Engine.Scenes;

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
        bool enemy = collision.Tag == "Enemy";
        if (Engine.Find("Level_1") != null || Engine.Find("Level_2") != null)
            Hit(enemy ? 0.009f : 0.007f, enemy ? 0.0048f : 0.0035f, EmptyAt, DestroyDelay);
        if (Engine.Find("Level_3") != null || Engine.Find("Level_4") != null || Engine.Find("Level_5") != null)
            Hit(enemy ? 0.04f : 0.007f, enemy ? 0.012f : 0.0035f, EmptyAt, DestroyDelay);
    }
}
