/*
 * Checks the health bars that shrink as a vehicle is hit and destroy it once they are empty.
 * Fixture builds a vehicle with one bar component, Hit reports contacts from a tagged object, and
 * Blasts lists the explosions in the scene. Heath_Check picks its step from the level object
 * present and the tag of the other object, while the New_Health types count police rams alone. The
 * second test class plays the real game through GameRun to see how a catch affects the bar.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Scenes;
using SirenCity.Game;
using SirenCity.Game.Pursuit;
using Xunit;

namespace SirenCity.Tests.Game.Pursuit;

public class HealthBarTests
{
    /// <summary>
    /// The scale a bar is given when it runs empty. The tests compare it exactly, so the component
    /// must assign these very values; the zero y and z leave the bar with no height or depth.
    /// </summary>
    private static readonly Vector3 Collapsed = new(-0.0009687036f, 0f, 0f);

    /// <summary>A vehicle with a full bar (local x 0, width 1) and its bar component, plus the objects it is hit by.</summary>
    private sealed class Fixture
    {
        public readonly TestHost Host = new();
        public GameObject Vehicle = null!, Bar = null!, Other = null!;
        public HealthBar Component = null!;

        /// <summary>
        /// The bar component comes from a factory because the scene builder creates it during
        /// loading, and its fields are filled before it is attached. A null levelObject puts no
        /// level object in the scene. The closing frame lets the component start before the first
        /// hit.
        /// </summary>
        public Fixture(Func<HealthBar> make, string? levelObject, string otherTag)
        {
            var blast = new Template("Blast", _ => { });
            Host.Engine.Scenes.Register(1, "GamePlay", s =>
            {
                if (levelObject != null) s.Create(levelObject);
                Vehicle = s.Create("Enemy car");
                // Position and rotation are deliberately not the defaults, so a blast that failed
                // to copy them would be noticed.
                Vehicle.Transform.LocalPosition = new Vector3(4, 0, -7);
                Vehicle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
                Bar = Vehicle.CreateChild("Bar");
                Bar.Transform.LocalScale = new Vector3(1f, 0.1f, 0.2f);
                Component = make();
                Component.health = Bar;
                Component.Blast = blast;
                Vehicle.AddComponent(Component);
                Other = s.Create("Other");
                Other.Tag = otherTag;
            });
            Host.Engine.Scenes.LoadNow(1);
            Host.Frames(1);
        }

        public void Hit(int times)
        {
            // No frame runs between the contacts, so the result depends on their number and not on
            // time.
            for (int k = 0; k < times; k++) Host.Engine.Physics.ReportContact(Other, Vehicle);
        }

        /// <summary>
        /// Searches the scene anew on each read, so a list fetched earlier does not show later
        /// blasts.
        /// </summary>
        public List<GameObject> Blasts => Host.Scene.AllObjects().Where(o => o.Name == "Blast").ToList();
    }

    [Theory]
    [InlineData("Level_1", "Enemy", 75)]
    [InlineData("Level_2", "Enemy", 75)]
    [InlineData("Level_1", "Player", 102)]
    [InlineData("Level_2", "Untagged", 102)]
    [InlineData("Level_3", "Enemy", 30)]
    [InlineData("Level_4", "Enemy", 30)]
    [InlineData("Level_5", "Obstacle", 102)]
    public void Heath_Check_is_empty_after_the_contacts_its_level_group_and_tag_need(string levelObject, string tag, int contacts)
    {
        var f = new Fixture(() => new Heath_Check(), levelObject, tag);
        // Stops one short of the limit, so the next hit alone must empty the bar. The first
        // Level_3 hit takes 0.04 of the width, a pace that would reach zero at hit 25, yet the row
        // demands 30; a width of zero is therefore not the end condition.
        f.Hit(contacts - 1);
        Assert.NotEqual(Collapsed, f.Bar.Transform.LocalScale);
        Assert.Empty(f.Blasts);

        f.Hit(1);
        Assert.Equal(Collapsed, f.Bar.Transform.LocalScale);
        Assert.Single(f.Blasts);
        // Looking at 0.45 s and again at 0.55 s brackets the removal at 0.5 s.
        f.Host.Seconds(0.45);
        Assert.True(f.Vehicle.IsAlive, "the vehicle goes 0.5 s after the explosion");
        f.Host.Seconds(0.1);
        Assert.False(f.Vehicle.IsAlive);
    }

    [Fact]
    public void Heath_Check_steps_are_single_precision_and_leave_y_and_z_alone()
    {
        var f = new Fixture(() => new Heath_Check(), "Level_3", "Enemy");
        f.Hit(1);
        // Expects 1f - 0.04f with exact equality, so the component has to calculate in float too;
        // a rounded or double-based result could differ in the last bit. The bar also shifts by
        // -0.012 as it narrows.
        Assert.Equal(new Vector3(1f - 0.04f, 0.1f, 0.2f), f.Bar.Transform.LocalScale);
        Assert.Equal(new Vector3(-0.012f, 0f, 0f), f.Bar.Transform.LocalPosition);
    }

    [Fact]
    public void Heath_Check_changes_nothing_without_a_level_object_of_levels_1_to_5()
    {
        var f = new Fixture(() => new Heath_Check(), "Level_6", "Enemy");
        // 200 hits exceed the largest count in the table above, 102, so an unwanted match with
        // some other level would have emptied the bar.
        f.Hit(200);
        Assert.Equal(new Vector3(1f, 0.1f, 0.2f), f.Bar.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, f.Bar.Transform.LocalPosition);
        Assert.Empty(f.Blasts);
    }

    [Theory]
    [InlineData(typeof(New_Health))]
    [InlineData(typeof(New_Health_level5))]
    public void Police_bar_is_empty_on_the_16th_ram_by_the_police_car_and_ignores_everything_else(Type type)
    {
        // The type arrives as test data, so the component is created by reflection, which needs a
        // public constructor without parameters.
        var f = new Fixture(() => (HealthBar)Activator.CreateInstance(type)!, null, "Player");
        var enemy = f.Host.Scene.Create("Enemy");
        enemy.Tag = "Enemy";
        // 50 contacts are well over the 16 that empty the bar, so if the enemy's tag counted, the
        // bar would have moved and a blast appeared.
        for (int k = 0; k < 50; k++) f.Host.Engine.Physics.ReportContact(enemy, f.Vehicle);
        Assert.Equal(Vector3.Zero, f.Bar.Transform.LocalPosition);

        f.Hit(15);
        Assert.Empty(f.Blasts);
        f.Hit(1);
        Assert.Equal(Collapsed, f.Bar.Transform.LocalScale);
        var blast = Assert.Single(f.Blasts);
        Assert.Equal(f.Vehicle.Transform.Position, blast.Transform.Position);
        Assert.Equal(f.Vehicle.Transform.Rotation, blast.Transform.Rotation);
        // 0.2 s and then 0.3 s lie on either side of the 0.25 s delay.
        f.Host.Seconds(0.2);
        Assert.True(f.Vehicle.IsAlive);
        f.Host.Seconds(0.1);
        Assert.False(f.Vehicle.IsAlive, "the vehicle goes 0.25 s after the explosion");
    }

    [Fact]
    public void Every_hit_while_the_vehicle_is_exploding_explodes_again()
    {
        var f = new Fixture(() => new New_Health(), null, "Player");
        f.Hit(16);
        // These frames stay within the 0.25 s delay, so the vehicle still exists for the two
        // further hits. The blasts are then 1 + 2 = 3, and the removal adds none.
        f.Host.Frames(5);
        f.Hit(2);
        Assert.Equal(3, f.Blasts.Count);
        Assert.Equal(Collapsed, f.Bar.Transform.LocalScale);
        f.Host.Seconds(0.25);
        Assert.False(f.Vehicle.IsAlive);
        Assert.Equal(3, f.Blasts.Count);
    }
}

/// <summary>What a catch shows on the caught car's bar, in the real level scene.</summary>
public class CaughtCarBarTests
{
    [Theory]
    [InlineData(1)]   // no wreck starts in level 1: the ram kills the car through its health
    [InlineData(2)]   // the catch starts the wreck of the car as well
    [InlineData(6)]
    public void The_catching_ram_empties_the_caught_cars_bar_and_it_never_shows_health_again(int level)
    {
        // Runs at 60 frames per second from preferences that have the level open, then goes
        // through the menus as a player would. The frames after each press let it take effect
        // before the next object is looked up.
        var run = new SirenCity.Testing.GameRun(1f / 60f, SirenCity.Testing.GameRun.PrefsWithLevelsOpen(level));
        run.OpenLevelSelection();
        run.PressLevel(level);
        run.Frames(1);
        run.Click("ObjectiveStartButton");
        run.Frames(2);
        var targets = run.LiveTargets();
        var caught = targets[0];
        // Level 1 has a single target, so there may be no second car to compare with, and the
        // checks on it are skipped.
        var other = targets.Count > 1 ? targets[1] : null;
        var bar = caught.FindChild("HealthBarFrame")!.FindChild("HealthBar")!.Transform;
        var otherBar = other?.FindChild("HealthBarFrame")!.FindChild("HealthBar")!.Transform;
        Assert.True(bar.LocalScale.Y > 0f, "a fleeing car shows its health before the catch");

        run.Engine.Physics.ReportContact(run.PoliceCar, caught);
        // Height and depth drop to zero in the ram itself, before another frame runs. The width is
        // left unchecked because it goes on counting.
        Assert.Equal(0f, bar.LocalScale.Y);
        Assert.Equal(0f, bar.LocalScale.Z);
        if (level > 1) Assert.True(caught.GetComponent<EraseEnemy>()!.Enabled, "its wreck follows as ever");
        if (otherBar != null) Assert.True(otherBar.LocalScale.Y > 0f, "the other cars keep their bars");

        // Further rams while it is going count on the bar's x but never bring it back.
        for (int k = 0; k < 20 && caught.IsAlive; k++)
        {
            run.Frames(3);
            // The car may have gone during the frames just run, and a contact should not be
            // reported for a destroyed object.
            if (!caught.IsAlive) break;
            run.Engine.Physics.ReportContact(run.PoliceCar, caught);
            Assert.Equal(0f, bar.LocalScale.Y);
        }
        // Longer than the 3 s a wreck lasts, so the car must be gone in each of the tested levels.
        run.Seconds(3.5);
        Assert.False(caught.IsAlive, "the caught car is gone as the level defines");
    }
}
