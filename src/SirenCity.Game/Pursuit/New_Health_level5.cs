using SirenCity.Engine.Scenes;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Pursuit;

/// <summary>Health bar that counts only rams by the police car (the copy used by level 5's cars).</summary>
public sealed class New_Health_level5 : HealthBar
{
    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == GameCatalogue.PlayerTag) Hit(0.04f, 0.02f, PoliceRams.EmptyAt, PoliceRams.DestroyDelay);
    }
}
