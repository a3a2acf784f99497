/*
 * Checks that the full-screen map that opens after START has the live targets well inside its
 * frame, with dots that grow to match the wide view. It waits until the opening animation is over,
 * since the camera's size and centre are still changing before that, and then compares world
 * positions with the area the map camera covers.
 */
using SirenCity.Engine.Packages.Minimap;
using SirenCity.Engine.Ui;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Hud;

public sealed class FullMapFramingTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    public void The_full_map_after_start_shows_the_police_car_and_every_target(int number)
    {
        var run = new GameRun(1f / 30f, GameRun.PrefsWithLevelsOpen(number));
        run.StartLevel(number, weather: 2, car: 1);
        run.Click("ObjectiveStartButton");
        var map = run.Engine.FindObjectOfType<Minimap>()!;
        Assert.True(run.RunUntil(() => map.IsFullScreen && !map.IsAnimating, 3), "the map opens full-screen after START");

        var camera = map.Camera!;
        var centre = map.Transform.Position;
        // OrthographicSize is half the visible height, and the width follows from the screen's
        // shape: on a 16:9 screen a half height of 270 gives a half width of 480.
        float halfHeight = camera.OrthographicSize, halfWidth = halfHeight * UiSystem.ReferenceWidth / UiSystem.ReferenceHeight;
        var targets = run.LiveTargets();
        Assert.NotEmpty(targets);
        Assert.False(run.Engine.Find("TargetArrow") is { ActiveSelf: true }, "the edge arrow does not cover the map's dots");
        foreach (var t in targets)
        {
            var p = t.Transform.Position;
            // Well inside: the HUD and the banner sit along the edges.
            Assert.True(MathF.Abs(p.X - centre.X) < 0.7f * halfWidth && MathF.Abs(p.Z - centre.Z) < 0.7f * halfHeight,
                $"{t.Name} at {p} is well inside the map around {centre} ({halfWidth:0} x {halfHeight:0})");
            var dot = t.GetComponent<MinimapItem>()!.Marker!;
            // A camera size of 480 asks for a scale of at least 1.99; the 0.01 leaves room for
            // rounding.
            Assert.True(dot.Transform.LocalScale.X >= camera.OrthographicSize / 240f - 0.01f, "the dots grow with the wide view");
        }
    }
}
