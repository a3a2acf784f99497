/*
 * Checks the minimap package in a small hosted scene: a police car, an enemy at twice normal scale
 * and a map camera. The scene is built inside a registered callback, loaded, and run for one frame
 * before a test looks at it. The tests then move the car, toggle the view or remove a marker, and
 * advance the host by frames or seconds, because following and the view animation only progress
 * when the host runs.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;
using Xunit;
using Map = SirenCity.Engine.Packages.Minimap.Minimap;

namespace SirenCity.Tests.Engine.Packages.Minimap;

public class MinimapTests
{
    /// <summary>
    /// The scene callback fills the captured locals, so they are null until LoadNow has run it. The
    /// map gets its target only after that, and the one frame lets it move over the car.
    /// </summary>
    private static (TestHost Host, Map Map, GameObject Car, MinimapItem Target) MapScene()
    {
        Map map = null!;
        GameObject car = null!;
        MinimapItem target = null!;
        var host = new TestHost();
        host.Engine.Scenes.Register(0, "Map", s =>
        {
            car = s.Create("PoliceCar");
            car.Transform.Position = new Vector3(12f, 0f, -40f);
            car.AddComponent(new MinimapItem { Icon = MinimapIcon.Player, Color = Rgba.Blue });
            var enemy = s.Create("EnemyAICarNew");
            enemy.Transform.Position = new Vector3(50f, 0f, 10f);
            // A parent scale of 2 shows whether the marker cancels it: its world scale is later
            // expected to be about 1.
            enemy.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            target = enemy.AddComponent(new MinimapItem { Icon = MinimapIcon.Target });
            map = s.Create("MiniMapCamera").AddComponent(new Map());
        });
        host.Engine.Scenes.LoadNow(0);
        map.Target = car;
        host.Frames(1);
        return (host, map, car, target);
    }

    [Fact]
    public void Map_camera_hangs_north_up_above_the_target_in_the_small_corner_view()
    {
        var (host, map, car, _) = MapScene();
        var camera = map.GetComponent<CameraComponent>()!;
        Assert.Same(camera, map.Camera);
        Assert.Equal(Map.SmallRect, camera.Viewport);
        Assert.Equal(new Vector2(256f, 256f), Map.SmallRect.Size);
        Assert.True(Map.SmallRect.X + Map.SmallRect.Width <= 1280f && Map.SmallRect.Y < 100f, "top-right corner");
        Assert.True(camera.OrthographicSize > 0f);
        uint shows = Layers.Mask(Layers.Default) | Layers.Mask(Layers.EyeCamLayer) | Layers.Mask(Layers.MinimapOnly);
        // The mask is compared whole, so an extra visible layer fails the test just as a missing
        // one does.
        Assert.Equal(shows, camera.CullingMask);

        Assert.Equal(new Vector3(12f, 150f, -40f), map.Transform.Position);
        Assert.InRange(Vector3.Distance(map.Transform.Forward, -Vector3.UnitY), 0f, 1e-5f);
        Assert.InRange(Vector3.Distance(map.Transform.Up, Vector3.UnitZ), 0f, 1e-5f);

        car.Transform.Position = new Vector3(-5f, 0f, 80f);
        // The car is turned as well as moved, so an unchanged up vector shows that the map takes
        // the target's position but not its heading.
        car.Transform.EulerAngles = new Vector3(0f, 120f, 0f);
        host.Frames(1);
        Assert.Equal(new Vector3(-5f, 150f, 80f), map.Transform.Position);
        Assert.InRange(Vector3.Distance(map.Transform.Up, Vector3.UnitZ), 0f, 1e-5f);
    }

    [Fact]
    public void Toggle_switches_at_once_and_animates_the_viewport_over_a_third_of_a_second()
    {
        var (host, map, _, _) = MapScene();
        map.Toggle();
        Assert.True(map.IsFullScreen);
        Assert.Equal(Map.SmallRect, map.ViewRect);

        // At 0.15 s the animation is still under way; the next 0.2 s brings the total to 0.35 s,
        // just past a third of a second.
        host.Seconds(0.15);
        Assert.True(map.IsAnimating);
        Assert.True(map.ViewRect.Width > 256f && map.ViewRect.Width < 1280f, $"between the two views ({map.ViewRect})");

        host.Seconds(0.2);
        Assert.False(map.IsAnimating);
        Assert.Equal(Map.FullRect, map.ViewRect);
        Assert.Equal(Map.FullRect, map.Camera!.Viewport);

        // The switch back runs in real time, also while the game is frozen.
        host.Engine.Time.TimeScale = 0f;
        map.Toggle();
        Assert.False(map.IsFullScreen);
        host.Seconds(0.4);
        Assert.Equal(Map.SmallRect, map.Camera.Viewport);
    }

    [Fact]
    public void Items_put_a_marker_on_the_map_layer_above_their_car_and_remove_takes_it_away_at_once()
    {
        var (host, _, car, target) = MapScene();
        var marker = target.Marker!;
        Assert.Equal(Layers.MinimapOnly, marker.Layer);
        Assert.Same(target.GameObject, marker.Parent);
        Assert.NotNull(marker.GetComponent<MeshRenderer>());
        // Doubling the largest X gives the full width of a mesh centred on its own origin.
        Assert.Equal(target.Size, marker.GetComponent<MeshFilter>()!.Mesh!.Bounds.Max.X * 2f, 3);
        Assert.InRange(marker.Transform.Position.Y, 20f, 30f);
        Assert.InRange(marker.Transform.LossyScale.X, 0.999f, 1.001f);
        Assert.Equal(Layers.MinimapOnly, car.FindChild("MinimapMarker")!.Layer);

        // A camera with default settings must leave the marker layer out, or markers would show in
        // the main view.
        var main = new CameraComponent();
        Assert.Equal(0u, main.CullingMask & Layers.Mask(marker.Layer));

        target.Remove();
        Assert.True(target.IsRemoved);
        Assert.Null(target.Marker);
        // Removal has two stages: the marker is inactive at once but counts as dead only after the
        // next frame.
        Assert.False(marker.ActiveInHierarchy);
        host.Frames(1);
        Assert.False(marker.IsAlive);
        Assert.Null(target.GameObject.FindChild("MinimapMarker"));
        Assert.True(target.GameObject.IsAlive, "only the marker goes, not the car");
    }
}
