/*
 * Checks that catching a target shows its reward for a short time, on a HudLevel whose time the
 * test steps itself.
 */
using Xunit;

namespace SirenCity.Tests.Game.Hud;

public sealed class CoinPopTests
{
    [Fact]
    public void A_catch_pops_its_coins_briefly()
    {
        var level = new HudLevel(coins: 1000).StartDriving();
        Assert.False(level.Hud.CoinPop.IsShowing, "coins already there at the start do not pop");

        // Reporting the contact directly makes the catch without any driving. It pays 300, which
        // takes the saved 1000 to 1300.
        level.Host.Engine.Physics.ReportContact(level.Car, level.First);
        level.Host.Frames(1);
        Assert.True(level.Hud.CoinPop.IsShowing);
        Assert.Equal("+300", level.Text("CoinPop"));
        Assert.Equal(1300, level.Host.Prefs.GetInt(SirenCity.Game.Progress.PrefKeys.Coins));

        level.Host.Seconds(1.5);
        Assert.False(level.Hud.CoinPop.IsShowing, "the pop is brief");
    }
}
