/*
 * Checks the engine's delayed destroy on a small scene: a car with a smoke child, each carrying a
 * component that records its teardown calls. Wreck builds that scene for a given frame length; a
 * test then asks for the destroy, steps the host by frames or seconds, and reads the alive flags
 * and the recorded calls. The recorded lists show what the flags can't: that teardown ran once and
 * in order.
 */
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Scenes;
using Xunit;

namespace SirenCity.Tests.Engine.Hosting;

public class GameEngineTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public override void OnDisable() => Calls.Add("OnDisable");
        public override void OnDestroy() => Calls.Add("OnDestroy");
    }

    private static (TestHost Host, Recorder Wreck, Recorder Smoke) Wreck(float frameSeconds)
    {
        var host = new TestHost(frameSeconds: frameSeconds);
        Recorder wreck = null!, smoke = null!;
        host.Engine.Scenes.Register(0, "Test", s =>
        {
            var car = s.Create("Wreck");
            wreck = car.AddComponent(new Recorder());
            smoke = car.CreateChild("Smoke").AddComponent(new Recorder());
        });
        // The builder above runs inside this call, so both recorders are set before the tuple is
        // returned.
        host.Engine.Scenes.LoadNow(0);
        return (host, wreck, smoke);
    }

    /// <summary>
    /// The frame is the first whose summed time reaches the delay: with 0.1 s frames and a 0.25 s
    /// delay, 0.2 s after two frames is too early and 0.3 s after three is enough. A zero delay
    /// still waits for the next frame.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f / 60f, 120)]
    [InlineData(0.5f, 1f / 30f, 15)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(0f, 1f / 60f, 1)]
    public void A_delayed_destroy_happens_in_the_first_frame_the_delay_has_passed(float delay, float frameSeconds, int frame)
    {
        var (host, wreck, smoke) = Wreck(frameSeconds);
        host.Engine.Destroy(wreck.GameObject, delay);

        host.Frames(frame - 1);
        Assert.True(wreck.GameObject.IsAlive, $"still there after {frame - 1} frames");
        Assert.NotNull(host.Engine.Find("Smoke"));
        host.Frames(1);
        Assert.False(wreck.GameObject.IsAlive);
        Assert.False(smoke.GameObject.IsAlive, "the children go with it");
        Assert.Equal(["OnDisable", "OnDestroy"], wreck.Calls);
        Assert.Equal(["OnDisable", "OnDestroy"], smoke.Calls);
        Assert.Null(host.Engine.Find("Wreck"));
    }

    [Fact]
    public void The_delay_is_game_time_so_a_frozen_game_keeps_the_object()
    {
        var (host, wreck, _) = Wreck(1f / 60f);
        host.Engine.Destroy(wreck.GameObject, 1f);
        host.Seconds(0.5);
        host.Engine.Time.TimeScale = 0f;
        host.Seconds(5);
        Assert.True(wreck.GameObject.IsAlive);
        host.Engine.Time.TimeScale = 1f;
        // The 0.5 s before the freeze and this 0.5 s make up the 1 s delay; the five frozen
        // seconds add nothing.
        host.Seconds(0.5);
        Assert.False(wreck.GameObject.IsAlive);
    }

    [Fact]
    public void Of_two_destroys_of_one_object_the_earlier_wins_and_it_is_destroyed_once()
    {
        var (host, wreck, _) = Wreck(1f / 60f);
        host.Engine.Destroy(wreck.GameObject, 3f);
        host.Engine.Destroy(wreck.GameObject, 1f);
        host.Seconds(1);
        Assert.False(wreck.GameObject.IsAlive);
        // The 3 s request comes due within this stretch, and the unchanged list shows it tears
        // nothing down again.
        host.Seconds(3);
        Assert.Equal(["OnDisable", "OnDestroy"], wreck.Calls);
        // Asking again for a destroyed object does nothing.
        host.Engine.Destroy(wreck.GameObject, 0.5f);
        host.Seconds(1);
        Assert.Equal(["OnDisable", "OnDestroy"], wreck.Calls);
    }
}
