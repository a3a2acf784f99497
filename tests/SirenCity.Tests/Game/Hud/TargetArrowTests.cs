using System.Numerics;
using SirenCity.Engine.Ui;
using SirenCity.Game.Settings;
using Xunit;

namespace SirenCity.Tests.Game.Hud;

public sealed class TargetArrowTests
{
    [Fact]
    public void The_arrow_points_at_the_nearest_target_and_hangs_over_it_when_it_is_on_screen()
    {
        var level = new HudLevel().StartDriving();
        var arrow = level.Hud.Arrow;

        // The nearer target stands 30 m to the camera's right, 5 m ahead: off the right edge.
        level.Host.Frames(1);
        Assert.True(arrow.IsShown, "an off-screen target gets an edge arrow");
        Assert.Same(level.First, arrow.Pointing);
        Assert.True(arrow.Direction.X > 0.95f, $"the arrow points right, not {arrow.Direction}");
        var rect = arrow.Arrow!.Rect;
        Assert.Equal(UiSystem.ReferenceWidth - TargetArrowMargin, rect.Center.X, 1);

        // Straight behind the camera: the arrow points down.
        level.First.Transform.Position = new Vector3(0, 0, -10);
        level.Host.Frames(1);
        Assert.True(arrow.Direction.Y > 0.95f, $"a target behind is pointed at downwards, not {arrow.Direction}");

        // Ahead and in view: the marker hangs over it.
        level.First.Transform.Position = new Vector3(0, 0, 20);
        level.Host.Frames(1);
        Assert.True(arrow.IsShown);
        Assert.True(arrow.IsMarkingInView && arrow.InSight);

        // The nearer one is wrecked; the far one, 200 m ahead in view, is marked now.
        level.First.Transform.Position = new Vector3(-30, 0, 5);
        level.First.GetComponent<SirenCity.Game.Pursuit.EraseEnemy>()!.Enabled = true;
        level.Host.Seconds(0.3);
        Assert.True(arrow.IsShown);
        Assert.Same(level.Second, arrow.Pointing);
        Assert.True(arrow.IsMarkingInView);
        Assert.Equal("1 TARGET LEFT", level.Text("TargetsLeft"));

        level.Second.Transform.Position = new Vector3(40, 0, -40);
        level.Host.Seconds(0.3);
        Assert.True(arrow.IsShown);
        Assert.True(arrow.Direction.X < 0 && arrow.Direction.Y > 0, $"behind to the left points down-left, not {arrow.Direction}");
        var r = arrow.Arrow.Rect;
        Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= UiSystem.ReferenceWidth && r.Y + r.Height <= UiSystem.ReferenceHeight,
            "the arrow stays inside the screen");
    }

    private const float TargetArrowMargin = SirenCity.Game.Hud.TargetArrow.EdgeMargin;

    [Fact]
    public void A_target_in_view_but_behind_a_building_or_far_away_is_marked_from_above()
    {
        var level = new HudLevel().StartDriving();
        var arrow = level.Hud.Arrow;
        // The other targets out of the way: only the first counts.
        level.Second.Transform.Position = new Vector3(0, 0, 5000);
        level.First.Transform.Position = new Vector3(-4, 0, 40); // a little to the right (world +X is left)
        level.Host.Frames(1);
        Assert.True(arrow.IsShown, "in plain sight: marked too");
        Assert.True(arrow.InSight);

        var building = level.Host.Engine.Scenes.Active.Create("Building");
        building.Transform.Position = new Vector3(0, 0, 20);
        building.AddComponent(new SirenCity.Engine.Physics.BoxCollider { Size = new Vector3(30, 20, 4) });
        level.Host.Frames(2);
        Assert.True(arrow.IsShown, "a car hidden behind a building is marked");
        Assert.True(arrow.IsMarkingInView);
        Assert.False(arrow.InSight);
        var rect = arrow.Arrow!.Rect;
        Assert.True(rect.Center.X > UiSystem.ReferenceWidth / 2f, "the marker sits over the car, a little right of the middle");
        Assert.True(rect.Center.Y < UiSystem.ReferenceHeight / 2f, "and above the car's point on screen");
        Assert.Equal("40 m", level.Text("TargetDistance"));

        // A cone (tagged) in the way does not hide the car.
        building.Tag = "Obstacle";
        level.Host.Frames(1);
        Assert.True(arrow.InSight, "tagged things are looked past");

        // Down a long clear road the car is only a speck: marked too.
        level.First.Transform.Position = new Vector3(0, 0, SirenCity.Game.Hud.TargetArrow.PlainSightDistance + 50);
        level.Host.Frames(1);
        Assert.True(arrow.IsMarkingInView, "a car far down the road is marked");
        Assert.False(arrow.InSight, "a speck that far off is not in plain sight");
        Assert.Equal("300 m", level.Text("TargetDistance"));

        // Off screen again: back to the edge arrow.
        level.First.Transform.Position = new Vector3(-30, 0, 5);
        level.Host.Frames(1);
        Assert.True(arrow.IsShown);
        Assert.False(arrow.IsMarkingInView);

        // Behind: the arrow points down but stays above the driving buttons.
        level.First.Transform.Position = new Vector3(0, 0, -30);
        level.Host.Frames(1);
        Assert.True(arrow.Direction.Y > 0.95f);
        Assert.Equal(SirenCity.Game.Hud.TargetArrow.LowestCentre, arrow.Arrow.Rect.Center.Y, 1);
    }

    [Theory]
    [InlineData(-30f, 0f, 5f)]    // off the right edge, level with the view
    [InlineData(-30f, 12f, 5f)]   // up and to the right
    [InlineData(-8f, 60f, 10f)]   // high above, a little right: the top edge near the corner
    [InlineData(-12f, 200f, 30f)] // far over the minimap corner
    [InlineData(30f, 0f, 5f)]     // off the left edge, level with the view
    [InlineData(30f, 12f, 5f)]    // up and to the left: over the clock, the coins and the targets left
    [InlineData(8f, 60f, 10f)]    // high above, a little left: the top edge near the clock
    [InlineData(12f, 200f, 30f)]  // far over the clock's corner
    public void The_arrow_and_its_label_keep_clear_of_the_corner_blocks(float x, float y, float z)
    {
        var level = new HudLevel().StartDriving();
        var arrow = level.Hud.Arrow;
        level.Second.Transform.Position = new Vector3(0, 0, 5000);
        level.First.Transform.Position = new Vector3(x, y, z);
        level.Host.Frames(1);
        Assert.True(arrow.IsShown);
        var label = level.Host.Engine.Find("TargetDistance")!.GetComponent<TextWidget>()!.Rect;
        foreach (var r in new[] { arrow.Arrow!.Rect, label })
        foreach (var block in new[] { SirenCity.Game.Hud.TargetArrow.MinimapBlock, SirenCity.Game.Hud.TargetArrow.ClockBlock })
        {
            bool overlaps = r.X < block.X + block.Width && r.X + r.Width > block.X && r.Y < block.Y + block.Height && r.Y + r.Height > block.Y;
            Assert.False(overlaps, $"{r} keeps clear of the corner block {block} (arrow pointing {arrow.Direction})");
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= UiSystem.ReferenceWidth && r.Y + r.Height <= UiSystem.ReferenceHeight, "inside the screen");
        }
    }

    [Theory]
    [InlineData(SpeedUnit.KilometresPerHour, 40f, "40 m")]
    [InlineData(SpeedUnit.KilometresPerHour, 455f, "450 m")]
    [InlineData(SpeedUnit.MilesPerHour, 20f, "60 ft")]    // 21.9 yd = 65.6 ft
    [InlineData(SpeedUnit.MilesPerHour, 455f, "490 yd")]  // 497.6 yd
    public void The_distance_follows_the_speed_unit(SpeedUnit unit, float ahead, string shown)
    {
        var level = new HudLevel(s => s.SpeedUnits = unit).StartDriving();
        level.Second.Transform.Position = new Vector3(0, 0, 5000);
        level.First.Transform.Position = new Vector3(0, 0, ahead);
        level.Host.Frames(1);
        Assert.True(level.Hud.Arrow.IsShown);
        Assert.Equal(shown, level.Text("TargetDistance"));
    }

    [Fact]
    public void Once_the_level_needs_no_more_targets_the_marker_goes()
    {
        var level = new HudLevel().StartDriving();
        level.Host.Frames(1);
        Assert.True(level.Hud.Arrow.IsShown);
        level.Mission.deathHandler(); // level 2 needs one death; the other car is still about
        level.Host.Frames(1);
        Assert.False(level.Hud.Arrow.IsShown);
        Assert.Equal(2, level.Hud.Targets.Live.Count);
    }
}
