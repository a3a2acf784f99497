/*
 * Checks backend calculations that need no open window: fitting the reference frame, parsing GL
 * versions, finding the sun's direction and fading sound. Most tests pass fixed numbers straight
 * to a static method. The HUD test is the exception: it plays a level in a headless run and
 * compares the collected widgets with the F3 readout's area.
 */
using System.Numerics;
using SirenCity.Desktop;
using SirenCity.Desktop.Audio;
using SirenCity.Desktop.Platform;
using SirenCity.Desktop.Rendering;
using SirenCity.Engine.Ui;
using Xunit;

namespace SirenCity.Tests.Desktop;

/// <summary>The window-independent maths of the backend: letterboxing, GL version strings, sun direction, sound falloff.</summary>
public sealed class LayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1000, 800, 0.78125f, 0f, 118.75f)]
    [InlineData(2560, 1080, 1.5f, 320f, 0f)]
    public void Reference_frame_is_letterboxed_and_round_trips(int w, int h, float scale, float ox, float oy)
    {
        // The scale is the smaller of the two side ratios: for 1000x800, 1000/1280 = 0.78125 and
        // 800/720 = 1.11, so the width decides.
        var f = ReferenceFrame.For(w, h);
        Assert.Equal(scale, f.Scale, 4);
        Assert.Equal(new Vector2(ox, oy), f.Offset);
        var p = new Vector2(1000, 600);
        Assert.True(Vector2.Distance(p, f.ToReference(f.ToWindow(p))) < 1e-3f);
        var whole = f.ToWindow(new UiRect(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight));
        Assert.True(whole.Width <= w + 0.01f && whole.Height <= h + 0.01f, "the reference frame fits inside the window");
    }

    [Fact]
    public void The_frame_rate_readout_keeps_clear_of_the_level_hud()
    {
        var run = new SirenCity.Testing.GameRun(1f / 30f);
        SirenCity.Tests.Engine.Packages.App.TestHostFakes.AdsSdk(run.Host).LoadsComplete = true;
        run.StartLevel(1, weather: 2, car: 1);
        run.Click("ObjectiveStartButton");
        run.Seconds(0.5);
        run.Engine.CollectUi();
        var area = DesktopFrontend.FrameRateArea;
        int checkedWidgets = 0;
        foreach (var (widget, r) in run.Engine.Ui.Items)
        {
            // Panels and buttons count, but a fully transparent panel that lets the pointer
            // through is skipped, since it neither shows nor reacts.
            if (widget is not (PanelWidget or ButtonWidget) || !widget.BlocksPointer && widget is PanelWidget { Color.A: 0 }) continue;
            if (r.Width >= UiSystem.ReferenceWidth * 0.99f) continue; // full-screen groups
            checkedWidgets++;
            // The comparisons are strict, so a widget that only touches the readout's edge does
            // not overlap it.
            bool overlaps = r.X < area.X + area.Width && r.X + r.Width > area.X && r.Y < area.Y + area.Height && r.Y + r.Height > area.Y;
            Assert.False(overlaps, $"{widget.GameObject.Name} {r} lies under the F3 readout {area}");
        }
        // Without this count the test would also pass when the HUD never appeared and the loop
        // checked nothing.
        Assert.True(checkedWidgets > 5);
    }

    /// <summary>
    /// The first dotted pair is the version: "3.3.0 NVIDIA 535.1" gives 3 and 3, not the driver's
    /// number.
    /// </summary>
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 22.3.6", 4, 5)]
    [InlineData("3.3.0 NVIDIA 535.1", 3, 3)]
    [InlineData("OpenGL ES 3.2 Mesa", 3, 2)]
    [InlineData("2.1 Mesa 10.0", 2, 1)]
    public void Gl_version_strings_are_parsed(string text, int major, int minor) =>
        Assert.Equal((major, minor), GlInfo.Parse(text));

    [Fact]
    public void Sun_direction_is_taken_as_pointing_at_the_sun_whichever_way_it_is_given()
    {
        // The inputs are exact opposites. Scaled to length 1, the upward one has Y = 1/1.063 =
        // 0.94, just over the limit below.
        var down = SceneLighting.TowardsSun(new Vector3(0.3f, -1f, 0.2f));
        var up = SceneLighting.TowardsSun(new Vector3(-0.3f, 1f, -0.2f));
        Assert.True(down.Y > 0.9f && Vector3.Distance(down, up) < 1e-5f);
    }

    [Fact]
    public void Sound_fades_with_distance_from_full_to_silent()
    {
        Assert.Equal(1f, AudioPlayer.Falloff(0));
        Assert.Equal(0f, AudioPlayer.Falloff(AudioPlayer.FarDistance));
        Assert.True(AudioPlayer.Falloff(20) > AudioPlayer.Falloff(40));
    }
}
