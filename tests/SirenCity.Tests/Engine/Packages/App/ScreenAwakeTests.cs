/*
 * Tests how ScreenAwake keeps the screen on: it tries a list of inhibitors in order, holds the
 * first that works and releases that one. FakeWay stands in for the real inhibitors and can work,
 * refuse or throw while counting its calls. Most tests drive ScreenAwake directly; the last goes
 * through the app services' sleep timeout.
 */
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Packages.App;
using SirenCity.Engine.Packages.Reachability;
using SirenCity.Engine.Storage;
using Xunit;

namespace SirenCity.Tests.Engine.Packages.App;

public sealed class ScreenAwakeTests
{
    /// <summary>A way that works, refuses or throws, and counts what it was asked.</summary>
    private sealed class FakeWay(string name, bool works = true, bool throws = false) : IScreenSaverInhibitor
    {
        /// <summary>
        /// Inhibits counts successes only, while Releases counts each call, so a release without a
        /// hold shows up as a surplus.
        /// </summary>
        public int Inhibits, Releases;
        public bool Held => Inhibits > Releases;
        public string Name => name;

        public bool Inhibit()
        {
            // Throwing comes before the works check, so a way that throws never counts as held,
            // even with works left true.
            if (throws) throw new TimeoutException("no answer");
            if (works) Inhibits++;
            return works;
        }

        public void Release() => Releases++;
    }

    [Theory]
    [InlineData(true, false, "bus")]      // the bus answers: the fallback is never asked
    [InlineData(false, false, "xdg")]     // no service on the bus: the fallback holds
    [InlineData(false, true, "xdg")]      // the bus hangs or fails: the fallback holds
    public void The_first_way_that_works_holds_the_screen(bool busWorks, bool busThrows, string expected)
    {
        var bus = new FakeWay("bus", busWorks, busThrows);
        var xdg = new FakeWay("xdg");
        var awake = new ScreenAwake([bus, xdg], new Log());
        awake.Set(true);
        Assert.Equal(expected, awake.Holding!.Name);
        // The fallback is held only when the bus did not work; asking both would leave two holds
        // to release.
        Assert.Equal(expected == "xdg", xdg.Held);
        awake.Set(false);
        Assert.False(bus.Held || xdg.Held, "the one that held lets go");
    }

    [Fact]
    public void Asked_twice_it_holds_once_and_it_lets_go_when_no_longer_asked_and_at_quit()
    {
        var way = new FakeWay("bus");
        var awake = new ScreenAwake([way], new Log());
        awake.Set(true);
        awake.Set(true);
        Assert.Equal(1, way.Inhibits);
        awake.Set(false);
        Assert.False(way.Held);
        Assert.Null(awake.Holding);
        awake.Set(false);
        // The second Set(false) finds nothing held and must not release again.
        Assert.Equal(1, way.Releases);

        awake.Set(true);
        awake.Dispose();
        Assert.False(way.Held, "released at quit");
        // One release from Set(false) and one from Dispose, each matching its own hold.
        Assert.Equal(2, way.Releases);
    }

    [Fact]
    public void With_no_way_that_works_the_log_says_so_and_nothing_is_released()
    {
        var log = new Log();
        var way = new FakeWay("bus", works: false);
        var awake = new ScreenAwake([way], log);
        awake.Set(true);
        Assert.Null(awake.Holding);
        // Logged at debug level, not as a warning.
        Assert.Contains(log.Texts(LogLevel.Debug), t => t.Contains("Could not keep the screen awake"));
        awake.Set(false);
        // Nothing was ever held, so turning it off has nothing to release.
        Assert.Equal(0, way.Releases);
    }

    [Fact]
    public void The_app_services_hold_the_screen_while_the_game_asks_for_never_sleep()
    {
        var way = new FakeWay("bus");
        var engine = new GameEngine(new MemoryPreferences());
        var app = new LocalAppServices(engine, new SystemNetworkStatus(forceOffline: true), _ => { }, screenAwake: new ScreenAwake([way], engine.Log));
        Assert.False(way.Held, "nothing is held before the game asks");
        // A timeout of -1 asks for never sleep and takes the hold; an ordinary one such as 30
        // gives it back.
        app.SleepTimeout = -1;
        Assert.True(way.Held);
        app.SleepTimeout = 30;
        Assert.False(way.Held);
    }
}
