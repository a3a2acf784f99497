using SirenCity.Engine.Scenes;
using SirenCity.Game.Progress;

namespace SirenCity.Game.Pursuit;

/// <summary>Health bar that counts only rams by the police car.</summary>
public sealed class New_Health : HealthBar
{
    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == GameCatalogue.PlayerTag) Hit(0.04f, 0.02f, PoliceRams.EmptyAt, PoliceRams.DestroyDelay);
    }
}
