using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Tests.Engine.Physics;

/// <summary>Small helpers to build physics scenes for tests: a ground slab, static boxes and bodies.</summary>
internal static class PhysicsScene
{
    /// <summary>A test host running the scene the builder makes.</summary>
    public static TestHost Host(Action<Scene> build)
    {
        var host = new TestHost();
        host.Engine.Scenes.Register(0, "Physics", build);
        host.Engine.Scenes.LoadNow(0);
        return host;
    }

    /// <summary>A square slab (2 km across by default) whose top is at y = 0.</summary>
    public static GameObject Ground(Scene scene, float size = 2000f)
    {
        var ground = scene.Create("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(size, 1f, size) });
        return ground;
    }

    public static GameObject StaticBox(Scene scene, string name, Vector3 position, Vector3 size)
    {
        var box = scene.Create(name);
        box.Transform.Position = position;
        box.AddComponent(new BoxCollider { Size = size });
        return box;
    }

    /// <summary>A dynamic (or kinematic) box with its origin at its centre.</summary>
    public static Rigidbody Body(Scene scene, string name, Vector3 position, Vector3 size, bool kinematic = false, float mass = 1f)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = position;
        var body = obj.AddComponent(new Rigidbody { IsKinematic = kinematic, Mass = mass });
        obj.AddComponent(new BoxCollider { Size = size });
        return body;
    }
}

/// <summary>Counts the collision-begin callbacks an object gets, by the other object's name.</summary>
internal sealed class CollisionRecorder : Component
{
    public readonly List<string> Others = new();

    public int With(string name) => Others.Count(o => o == name);

    public override void OnCollisionEnter(Collision collision) => Others.Add(collision.Name);
}

/// <summary>Keeps a body moving along X at a set speed every physics step.</summary>
internal sealed class Pusher : Component
{
    public float SpeedX;

    public override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(SpeedX, body.Velocity.Y, 0f);
    }
}
