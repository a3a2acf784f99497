/*
 * Tests how a target car loses health when rammed and what its death does. Each test builds a
 * Target, whose small scene holds an AI car with Enemies_Health, a police car and a neutral
 * object, then reports contacts straight to the physics engine instead of driving. Deaths are
 * counted through the static OnDeath event, so the results cover both the car's components and
 * what listeners hear.
 */
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Packages.PathMover;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;
using SirenCity.Game;
using SirenCity.Game.Mission;
using Xunit;

namespace SirenCity.Tests.Game.Mission;

public class Enemies_HealthTests
{
    private sealed class Target
    {
        public readonly TestHost Host = new();
        public GameObject Car = null!;
        public GameObject Wreck = null!;
        public GameObject Police = null!;
        public GameObject Other = null!;
        public Enemies_Health Health = null!;
        public int Deaths;

        /// <summary>
        /// The order matters: LoadNow runs the registered builder, which fills the fields, and one
        /// frame then lets the components start. The death counter subscribes last.
        /// </summary>
        public Target(float health, float damage)
        {
            Host.Engine.Scenes.Register(1, "GamePlay", scene =>
            {
                Car = scene.Create("EnemyAICarNew");
                Car.Tag = "AI";
                Car.AddComponent(new PathMover());
                Car.AddComponent(new BoxCollider());
                Car.AddComponent(new MinimapItem());
                Wreck = Car.CreateChild("WreckCamera");
                Wreck.SetActive(false);
                Health = Car.AddComponent(new Enemies_Health { EnemyHealth = health, DamageFector = damage, camera = Wreck });
                Police = scene.Create("PoliceCar");
                Police.Tag = "Player";
                Other = scene.Create("Lamp");
            });
            Host.Engine.Scenes.LoadNow(1);
            // The scene's first frame: its components have started, so the rams reach them.
            Host.Frames(1);
            Enemies_Health.OnDeath += CountDeath;
        }

        private void CountDeath() => Deaths++;

        public void Ram() => Host.Engine.Physics.ReportContact(Police, Car);

        public PathMover Mover => Car.GetComponent<PathMover>()!;
    }

    /// <summary>
    /// Health 3 with damage 1 goes 2, 1, 0 over three rams. Reaching 0 is not yet death; the ram
    /// that finds the health already spent is what kills, and it leaves the value at 0.
    /// </summary>
    [Fact]
    public void Health_three_damage_one_dies_on_the_fourth_ram()
    {
        var t = new Target(3f, 1f);
        float[] left = [2f, 1f, 0f];
        foreach (var health in left)
        {
            t.Ram();
            Assert.Equal(health, t.Health.EnemyHealth);
            Assert.Equal(0, t.Deaths);
        }
        Assert.True(t.Mover.Enabled && !t.Mover.IsStopped, "a worn-out target still drives");

        t.Ram();

        Assert.Equal(1, t.Deaths);
        Assert.True(t.Mover.IsStopped);
        Assert.False(t.Mover.Enabled);
        Assert.True(t.Wreck.ActiveSelf);
        Assert.False(t.Car.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(t.Car.GetComponent<MinimapItem>()!.IsRemoved);
        Assert.Equal(0f, t.Health.EnemyHealth);
    }

    /// <summary>
    /// Contacts are reported with the target as either the first or the second object, under tags
    /// other than Player, and none may cost health.
    /// </summary>
    [Fact]
    public void Only_the_police_car_wears_a_target_down()
    {
        var t = new Target(3f, 1f);
        t.Other.Tag = "Enemy";
        t.Host.Engine.Physics.ReportContact(t.Other, t.Car);
        t.Other.Tag = "Obstacle";
        t.Host.Engine.Physics.ReportContact(t.Car, t.Other);
        t.Other.Tag = "AI";
        t.Host.Engine.Physics.ReportContact(t.Other, t.Car);
        Assert.Equal(3f, t.Health.EnemyHealth);
        Assert.Equal(0, t.Deaths);
    }

    [Fact]
    public void Spent_target_dies_on_the_first_ram_and_is_removed_two_seconds_later()
    {
        var t = new Target(0f, 1f);
        t.Ram();
        Assert.Equal(1, t.Deaths);

        // One frame before the two seconds are up the wreck must still exist; the next frame
        // removes it.
        t.Host.Seconds(2 - 1 / 60.0);
        Assert.True(t.Car.IsAlive);
        t.Host.Frames(1);
        Assert.False(t.Car.IsAlive, "the wrecked target is removed 2 s after its death");
    }

    /// <summary>
    /// Half a point of health still survives the first ram. The wreck stays in the scene for two
    /// seconds, so a third ram reaches it and raises the event again: a listener can hear one car
    /// die more than once.
    /// </summary>
    [Fact]
    public void Every_run_of_the_death_steps_raises_the_death_event_once()
    {
        var t = new Target(0.5f, 1f);
        t.Ram();
        Assert.Equal(0, t.Deaths);
        t.Ram();
        Assert.Equal(1, t.Deaths);
        t.Ram();
        Assert.Equal(2, t.Deaths);
    }

    [Fact]
    public void Death_without_listeners_is_harmless()
    {
        var t = new Target(0f, 1f);
        // Drops the handler that Target added, so the event is raised with no subscriber and the
        // mover must still be stopped.
        Enemies_Health.ResetForTests();
        t.Ram();
        Assert.True(t.Mover.IsStopped);
    }
}
