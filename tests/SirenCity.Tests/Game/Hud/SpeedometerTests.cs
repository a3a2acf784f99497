/*
 * Checks that the speedometer shows the car's speed along its own direction as a whole number
 * without a sign, in the unit from the settings.
 */
using System.Numerics;
using SirenCity.Game.Settings;
using Xunit;

namespace SirenCity.Tests.Game.Hud;

public sealed class SpeedometerTests
{
    /// <summary>
    /// 10 m/s is 10 x 3.6 = 36 km/h, or 10 x 2.237 = 22.4, shown as 22 mph. Reversing at 5 m/s
    /// reads 18, not -18.
    /// </summary>
    [Theory]
    [InlineData(SpeedUnit.KilometresPerHour, 10f, 36, "KM/H")]
    [InlineData(SpeedUnit.MilesPerHour, 10f, 22, "MPH")]
    [InlineData(SpeedUnit.KilometresPerHour, -5f, 18, "KM/H")]
    public void The_speedometer_reads_the_cars_forward_speed(SpeedUnit unit, float metresPerSecond, int shown, string unitText)
    {
        var level = new HudLevel(s => s.SpeedUnits = unit).StartDriving();
        // The car faces +Z, so z alone is its forward speed.
        level.CarBody.Velocity = new Vector3(0, 0, metresPerSecond);
        level.Host.Frames(1);
        Assert.Equal(shown, level.Hud.Speedometer.Shown);
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), level.Text("SpeedValue"));
        Assert.Equal(unitText, level.Text("SpeedUnit"));
    }
}
