using SirenCity.Game.Replay;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Packages.PathMover;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Timing;
using SirenCity.Game.Progress;
using SirenCity.Game.Pursuit;

namespace SirenCity.Game.Mission;

/// <summary>
/// Health of a fleeing target, worn down by rams of the police car. The ram that finds it already
/// spent kills the target: it stops, leaves the minimap, shows its <see cref="camera"/> object, is
/// removed 2 s later and tells the mission through <see cref="OnDeath"/>.
/// </summary>
public sealed class Enemies_Health : Component
{
    public delegate void Death();

    private const float RemoveAfterSeconds = 2f;

    private static Death? deathHandlers;

    /// <summary>Raised once per death of any target.</summary>
    public static event Death OnDeath
    {
        add => StaticEvent.Add(ref Handlers, value);
        remove => StaticEvent.Remove(ref Handlers, value);
    }

    // A thread running a re-run's frames has the re-run's own list.
    private static ref Death? Handlers => ref ReplayStatics.Current is { } rerun ? ref rerun.Deaths : ref deathHandlers;

    internal static int DeathHandlerCount => StaticEvent.Count(Handlers);

    /// <summary>Shown when the target dies.</summary>
    public GameObject? camera;
    public float EnemyHealth;
    /// <summary>Health taken by each ram.</summary>
    public float DamageFector;

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != GameCatalogue.PlayerTag) return;
        if (EnemyHealth <= 0f) Die();
        else EnemyHealth -= DamageFector;
    }

    private void Die()
    {
        var mover = GetComponent<PathMover>();
        if (mover != null)
        {
            mover.Stop();
            mover.Enabled = false;
        }
        Engine.Destroy(GameObject, RemoveAfterSeconds);
        camera?.SetActive(true);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        GetComponent<MinimapItem>()?.Remove();
        // A dead car's bar shows it empty, whatever its own count of rams says.
        GetComponent<HealthBar>()?.ShowEmpty();
        Volatile.Read(ref Handlers)?.Invoke();
    }

    internal static void ResetForTests() => deathHandlers = null;
}
