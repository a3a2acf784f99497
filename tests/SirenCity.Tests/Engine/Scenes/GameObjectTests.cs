/*
 * Tests the object tree: what a change of parent does to an object's pose, to its enable callbacks
 * and to the lists of children and roots, and which parents are refused. Host gives each test a
 * fresh, empty active scene, PlacedParent makes parents whose transforms differ clearly, and
 * Switch notes the order of its callbacks. The tests act on the tree directly and run no frames.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Scenes;
using Xunit;

namespace SirenCity.Tests.Engine.Scenes;

public class GameObjectTests
{
    /// <summary>
    /// Keeps the calls in order, so a test sees a missing, doubled or swapped callback and not just
    /// the final state.
    /// </summary>
    private sealed class Switch : Component
    {
        public readonly List<string> Calls = new();
        public override void OnEnable() => Calls.Add("OnEnable");
        public override void OnDisable() => Calls.Add("OnDisable");
    }

    private static (TestHost Host, Scene Scene) Host()
    {
        var host = new TestHost();
        // The scene must be registered before it can be loaded, and loaded before Active gives the
        // one the tests fill.
        host.Engine.Scenes.Register(0, "Test", _ => { });
        host.Engine.Scenes.LoadNow(0);
        return (host, host.Engine.Scenes.Active);
    }

    /// <summary>A parent moved, turned and scaled: a child keeps where it is in the world only if its local values are worked out again.</summary>
    private static GameObject PlacedParent(Scene scene, string name, Vector3 at, float yawDegrees, float scale)
    {
        var parent = scene.Create(name);
        parent.Transform.LocalPosition = at;
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        // The same scale on all axes avoids shear, so a child's world pose can be matched exactly
        // by some local position, rotation and scale under another parent.
        parent.Transform.LocalScale = new Vector3(scale);
        return parent;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Re_parenting_keeps_the_world_pose_or_the_local_one_as_asked(bool keepWorld)
    {
        var (_, scene) = Host();
        var from = PlacedParent(scene, "From", new Vector3(5f, 0f, -3f), 30f, 2f);
        var to = PlacedParent(scene, "To", new Vector3(-20f, 4f, 8f), -75f, 0.5f);
        var car = from.CreateChild("Car");
        car.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        // Both sets are read before the move, as either may change with it. In the world the car
        // is at about (9.73, 4, 1.20): its local position doubled, turned by 30 degrees and
        // shifted by the parent's place.
        var (pos, rot, scale) = (car.Transform.Position, car.Transform.Rotation, car.Transform.LossyScale);
        var (localPos, localRot, localScale) = (car.Transform.LocalPosition, car.Transform.LocalRotation, car.Transform.LocalScale);

        car.SetParent(to, keepWorld);

        Assert.Same(to, car.Parent);
        Assert.Equal([car], to.Children);
        Assert.Empty(from.Children);
        if (keepWorld)
        {
            Assert.Equal(pos, car.Transform.Position, new Vector3Near(1e-4f));
            Assert.True(MathF.Abs(Quaternion.Dot(rot, car.Transform.Rotation)) > 0.99999f, "the world rotation stays");
            // The world scale of 2 can only stay if the local scale becomes 4 under a parent
            // scaled by 0.5.
            Assert.Equal(scale, car.Transform.LossyScale, new Vector3Near(1e-5f));
        }
        else
        {
            Assert.Equal((localPos, localRot, localScale), (car.Transform.LocalPosition, car.Transform.LocalRotation, car.Transform.LocalScale));
            // With the local values kept, the car lands wherever the new parent's transform takes
            // them.
            Assert.Equal(to.Transform.TransformPoint(localPos), car.Transform.Position, new Vector3Near(1e-4f));
        }

        // To the top of the scene and back into the first parent: still in the same place.
        car.SetParent(null);
        Assert.Contains(car, scene.Roots);
        car.SetParent(from);
        Assert.DoesNotContain(car, scene.Roots);
        // In the other case the first move already took the car elsewhere, so the starting
        // position no longer applies.
        if (keepWorld) Assert.Equal(pos, car.Transform.Position, new Vector3Near(1e-4f));
    }

    [Fact]
    public void Moving_under_a_hidden_parent_disables_and_back_out_enables_again()
    {
        var (_, scene) = Host();
        var hidden = scene.Create("Hidden");
        hidden.SetActive(false);
        var lamp = scene.Create("Lamp").AddComponent(new Switch());
        // Drops whatever was noted while the lamp was being set up, leaving only calls caused by
        // the moves below.
        lamp.Calls.Clear();

        lamp.GameObject.SetParent(hidden);
        Assert.False(lamp.GameObject.ActiveInHierarchy);
        // The lamp itself was never switched off; the inactive parent alone makes it inactive, and
        // the callback comes during SetParent.
        Assert.Equal(["OnDisable"], lamp.Calls);
        lamp.GameObject.SetParent(null);
        Assert.True(lamp.GameObject.ActiveInHierarchy);
        Assert.Equal(["OnDisable", "OnEnable"], lamp.Calls);
    }

    [Fact]
    public void An_object_cannot_go_under_itself_nor_into_another_scene()
    {
        var (host, scene) = Host();
        var top = scene.Create("Top");
        var child = top.CreateChild("Child");
        var grandchild = child.CreateChild("Grandchild");
        // Going under a grandchild would close a loop in the tree. Testing two levels down shows
        // that the whole chain of parents is checked, not just the direct one.
        Assert.Throws<InvalidOperationException>(() => top.SetParent(grandchild));
        Assert.Throws<InvalidOperationException>(() => top.SetParent(top));
        var elsewhere = host.Engine.Scenes.KeepAlive.Create("Elsewhere");
        Assert.Throws<InvalidOperationException>(() => child.SetParent(elsewhere));
        // A refused move must leave the tree as it was, so the check has to come before any link
        // is changed.
        Assert.Same(top, child.Parent);
        Assert.Same(child, grandchild.Parent);
    }
}
