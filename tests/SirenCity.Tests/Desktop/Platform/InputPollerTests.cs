using SirenCity.Desktop.Platform;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Input;
using SirenCity.Engine.Packages.Vehicle;
using Xunit;

namespace SirenCity.Tests.Desktop.Platform;

public sealed class InputPollerTests
{
    // The stick as the pad reports it, through the poller and the steering with the player's dead zone.
    [Theory]
    [InlineData(0f, 0.05f, 0.05f)]    // 0 % is no dead zone at all
    [InlineData(0.15f, 0.15f, 0f)]    // the default: up to 15 % is centred
    [InlineData(0.15f, 0.2f, 0.0588f)] // just past it, the steering starts from 0
    [InlineData(0.15f, 1f, 1f)]       // and the stick still reaches full lock
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0.5f, -0.75f, -0.5f)]
    public void The_one_dead_zone_is_the_players_and_the_stick_reaches_full_lock(float deadZone, float raw, float steer)
    {
        var host = new TestHost();
        CarController car = null!;
        host.Engine.Scenes.Register(0, "Pad", s => car = s.Create("Car").AddComponent(new CarController()));
        host.Engine.Scenes.LoadNow(0);
        var input = host.Engine.Input;
        input.SetPadConnected(true);
        input.SetAxis(PadAxis.LeftX, InputPoller.Stick(raw));
        var pad = new GamepadDriveInput { DeadZone = deadZone };
        Assert.Equal(steer, pad.Read(car).Steer, 3);
    }
}
