/*
 * Checks the wash, one light that colours the street while the police light bar is on, in a run of
 * level 1. Level() starts the mission and finds the bar and the wash beneath it; pressing H
 * switches both, and the tests step frames and compare the wash's light with the lamps and the
 * settings.
 */
using SirenCity.Engine.Input;
using SirenCity.Engine.Rendering;
using SirenCity.Game.Effects;
using SirenCity.Testing;
using Xunit;

namespace SirenCity.Tests.Game.Effects;

public sealed class LightBarWashTests
{
    private static (GameRun Run, PoliceLightBar Bar, LightBarWash Wash) Level()
    {
        var run = new GameRun(1f / 60f, GameRun.PrefsWithLevelsOpen(1));
        run.StartLevel(1, weather: 3, car: 1);
        run.Click("ObjectiveStartButton");
        var bar = run.Engine.FindObjectOfType<PoliceLightBar>()!;
        var wash = bar.GameObject.FindChild("LightBarWash")!.GetComponent<LightBarWash>()!;
        return (run, bar, wash);
    }

    [Fact]
    public void The_lamps_keep_their_pattern_and_light_nothing_while_the_wash_glides_between_red_and_blue()
    {
        var (run, bar, wash) = Level();
        Assert.False(wash.Light!.Enabled, "no wash while the bar is off");
        run.Host.Press(Key.H);
        var lamps = bar.RedLights.Concat(bar.BlueLights).ToList();
        Assert.All(lamps, l => Assert.Equal(0f, l.Range));

        var pattern = new List<char>();
        Rgba? last = null;
        int biggestStep = 0;
        // Two passes of the pattern: twelve steps of three frames each at this frame rate make 36.
        for (int frame = 0; frame < 36 * 2; frame++)
        {
            run.Frames(1);
            char lit = bar.RedLights[0].Enabled ? 'R' : bar.BlueLights[0].Enabled ? 'B' : '-';
            // Only changes are noted, so RRR---RRR is kept as R-R.
            if (pattern.Count == 0 || pattern[^1] != lit) pattern.Add(lit);
            Assert.True(wash.Light.Enabled, "the street never goes dark between flashes");
            var c = wash.Light.Color;
            if (last is { } l) biggestStep = Math.Max(biggestStep, Math.Max(Math.Abs(c.R - l.R), Math.Abs(c.B - l.B)));
            last = c;
        }
        // Joined to itself, the record holds the whole cycle wherever in the pattern it began.
        Assert.Contains("R-R-B-B-", new string([.. pattern]) + new string([.. pattern]));
        Assert.True(biggestStep < 40, $"the wash moves at most {biggestStep} a frame");

        // Reddest at the red flashes, bluest half a pattern on.
        var red = wash.ColourAt(1.5f / 12f);
        var blue = wash.ColourAt(1.5f / 12f + 0.5f);
        Assert.True(red.R > 240 && red.B < 50, $"{red}");
        Assert.True(blue.B > 240 && blue.R < 50, $"{blue}");
    }

    [Fact]
    public void Reduce_flashing_drops_the_wash_and_the_bar_switched_off_takes_it_away()
    {
        var (run, bar, wash) = Level();
        run.Host.Press(Key.H);
        run.Frames(3);
        Assert.True(wash.Light!.Enabled);
        run.Settings.ReduceFlashing = true;
        run.Frames(1);
        Assert.False(wash.Light.Enabled);
        Assert.True(bar.IsOn, "the lamps go on flashing");
        run.Settings.ReduceFlashing = false;
        run.Frames(1);
        Assert.True(wash.Light.Enabled);
        run.Host.Press(Key.H);
        // Press runs the frame itself, so the wash must be gone within that same frame.
        Assert.False(wash.Light.Enabled);
    }
}
