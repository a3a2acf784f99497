/*
 * Checks ObstaclesMainCs, which gives active obstacles that have a mesh a twin: a child object
 * with the same mesh on the eye camera's layer. Load builds a scene, adds the component and runs
 * one frame, so the twins are there when a test looks. The tests reach them through the obstacle's
 * children or the tag DuplicatedObstacle, and read the component's own list to see what it
 * collected.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using SirenCity.Game;
using SirenCity.Game.Effects;
using Xunit;

namespace SirenCity.Tests.Game.Effects;

public class ObstaclesMainCsTests
{
    /// <summary>
    /// A unit box is enough, as the tests compare which mesh is used and not its shape.
    /// </summary>
    private static readonly Mesh Cone = MeshBuilder.UnitBox("cone");

    /// <summary>
    /// The obstacles are built before the component is added, so it finds them already in the
    /// scene.
    /// </summary>
    private static (TestHost Host, ObstaclesMainCs Twins) Load(Action<Scene> build)
    {
        var host = new TestHost();
        ObstaclesMainCs twins = null!;
        host.Engine.Scenes.Register(1, "GamePlay", s =>
        {
            build(s);
            twins = s.Create("Obstacles").AddComponent(new ObstaclesMainCs());
        });
        host.Engine.Scenes.LoadNow(1);
        host.Frames(1);
        return (host, twins);
    }

    /// <summary>
    /// Turns an existing object into an obstacle by its tag. Position, yaw and scale are local, so
    /// a parent still changes them; a null mesh leaves the MeshFilter out altogether.
    /// </summary>
    private static GameObject Obstacle(GameObject obstacle, Vector3 position, float yaw, Vector3 scale, Mesh? mesh)
    {
        obstacle.Tag = "Obstacle";
        obstacle.Transform.LocalPosition = position;
        obstacle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        obstacle.Transform.LocalScale = scale;
        if (mesh != null) obstacle.AddComponent(new MeshFilter { Mesh = mesh });
        return obstacle;
    }

    [Fact]
    public void Every_obstacle_gets_a_twin_drawing_its_mesh_on_the_eye_camera_layer()
    {
        var barrier = MeshBuilder.UnitBox("barrier");
        var obstacles = new List<GameObject>();
        var (host, twins) = Load(s =>
        {
            obstacles.Add(Obstacle(s.Create("Cone"), new Vector3(1, 0, 2), 0.3f, new Vector3(1, 2, 1), Cone));
            obstacles.Add(Obstacle(s.Create("Barrier"), new Vector3(-5, 0, 9), 1.2f, Vector3.One, barrier));
            var depot = s.Create("Depot");
            depot.Transform.LocalScale = new Vector3(3, 3, 3);
            depot.Transform.LocalPosition = new Vector3(10, 0, 0);
            // Under the depot's scale of 3 the crate's world scale is (1.5, 3, 6), while its twin
            // is expected to have a world scale of (0.5, 1, 2), the crate's local one.
            obstacles.Add(Obstacle(depot.CreateChild("Crate"), new Vector3(1, 0, 1), -0.4f, new Vector3(0.5f, 1, 2), Cone));
        });

        // The list is compared in order too: obstacles are collected as they were created.
        Assert.Equal(obstacles, twins.obstacles);
        Assert.Equal(Layers.EyeCamLayer, twins.eyeCamLayer);
        foreach (var obstacle in obstacles)
        {
            var twin = Assert.Single(obstacle.Children);
            Assert.Equal("DuplicatedObstacle", twin.Name);
            Assert.Equal("DuplicatedObstacle", twin.Tag);
            Assert.Equal(Layers.NameToLayer("EyeCamLayer"), twin.Layer);
            Assert.Same(obstacle.GetComponent<MeshFilter>()!.Mesh, twin.GetComponent<MeshFilter>()!.Mesh);
            Assert.NotNull(twin.GetComponent<MeshRenderer>());
            Assert.Null(twin.GetComponent<MeshRenderer>()!.Material);
            Assert.True(Vector3.Distance(obstacle.Transform.Position, twin.Transform.Position) < 1e-4f);
            // Equal rotations give a dot product of 1; one degree apart gives about 0.99996 and
            // already fails.
            Assert.True(Quaternion.Dot(obstacle.Transform.Rotation, twin.Transform.Rotation) > 0.99999f);
            Assert.True(Vector3.Distance(obstacle.Transform.LocalScale, twin.Transform.LossyScale) < 1e-4f,
                "the twin's world scale is its obstacle's local scale, also under a scaled parent");
        }
        Assert.Equal(3, host.Engine.FindAllWithTag("DuplicatedObstacle").Count);
    }

    [Fact]
    public void Twin_follows_its_obstacle_and_goes_with_it()
    {
        GameObject cone = null!;
        var (host, _) = Load(s => cone = Obstacle(s.Create("Cone"), Vector3.Zero, 0f, Vector3.One, Cone));
        var twin = cone.GetChild(0);
        cone.Transform.LocalPosition = new Vector3(7, 0, 3);
        // No frame runs between the move and this check, so the twin has to follow as a child and
        // not by a copy made in an update.
        Assert.Equal(new Vector3(7, 0, 3), twin.Transform.Position);
        host.Engine.Destroy(cone);
        host.Frames(1);
        Assert.False(twin.IsAlive);
    }

    [Fact]
    public void Hidden_obstacles_and_obstacles_without_a_mesh_filter_get_no_twin()
    {
        GameObject hidden = null!, bare = null!;
        var (host, twins) = Load(s =>
        {
            hidden = Obstacle(s.Create("Hidden cone"), Vector3.Zero, 0f, Vector3.One, Cone);
            hidden.SetActive(false);
            bare = Obstacle(s.Create("Marker"), Vector3.Zero, 0f, Vector3.One, null);
        });
        // Two different reasons for having no twin: the marker is collected but has no mesh to
        // draw, while the hidden cone is not collected at all.
        Assert.Equal([bare], twins.obstacles);
        Assert.Empty(bare.Children);
        Assert.Empty(hidden.Children);
        Assert.Empty(host.Engine.FindAllWithTag("DuplicatedObstacle"));
    }

    [Fact]
    public void A_scene_without_obstacles_gets_nothing()
    {
        int objects = 0;
        var (host, twins) = Load(s => s.Create("Road"));
        // Counted after Load's frame, so the component's own object is included and only later
        // additions would show.
        objects = host.Scene.AllObjects().Count();
        Assert.Empty(twins.obstacles);
        host.Frames(2);
        Assert.Equal(objects, host.Scene.AllObjects().Count());
    }
}
