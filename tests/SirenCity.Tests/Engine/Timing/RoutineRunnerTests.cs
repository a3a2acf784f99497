using SirenCity.Engine.Hosting;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Timing;
using Xunit;

namespace SirenCity.Tests.Engine.Timing;

public class RoutineRunnerTests
{
    private sealed class Ticker : Component
    {
        public int Ticks;
        public IEnumerator<Wait> EverySecond()
        {
            while (true) { yield return Wait.For(1f); Ticks++; }
        }
    }

    private static (TestHost, Ticker) Setup()
    {
        var host = new TestHost();
        Ticker t = null!;
        host.Engine.Scenes.Register(0, "T", s => t = s.Create("T").AddComponent(new Ticker()));
        host.Engine.Scenes.LoadNow(0);
        t.StartRoutine(t.EverySecond());
        return (host, t);
    }

    [Fact]
    public void Waits_in_game_time_and_stands_still_at_time_scale_zero()
    {
        var (host, t) = Setup();
        host.Frames(59);
        Assert.Equal(0, t.Ticks);
        host.Frames(1);
        Assert.Equal(1, t.Ticks);
        host.Engine.Time.TimeScale = 0f;
        host.Seconds(5);
        Assert.Equal(1, t.Ticks);
        host.Engine.Time.TimeScale = 1f;
        host.Seconds(2);
        Assert.Equal(3, t.Ticks);
    }

    [Fact]
    public void Ends_with_its_owners_object()
    {
        var (host, t) = Setup();
        host.Seconds(1);
        host.Engine.Destroy(t.GameObject);
        host.Seconds(3);
        Assert.Equal(1, t.Ticks);
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void A_stalled_frame_is_capped()
    {
        var (host, t) = Setup();
        host.Engine.Frame(5.0);
        Assert.Equal(GameTime.MaxDeltaTime, host.Engine.Time.DeltaTime, 5);
        Assert.Equal(0, t.Ticks);
    }
}
