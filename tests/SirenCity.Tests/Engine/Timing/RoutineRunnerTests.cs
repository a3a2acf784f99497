/*
 * Checks how routines started by a component wait in game time, and when they end: after their
 * last step, on Stop, or when their owner is destroyed or hidden. Setup loads a scene with one
 * Ticker and starts its one-second routine; the tests then drive the engine frame by frame and
 * read the counters the routines leave behind. That first routine runs in every test, so it is
 * part of the expected Routines.Count.
 */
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
        public readonly List<long> TickFrames = new();
        public IEnumerator<Wait> EverySecond() => Every(1f);

        public IEnumerator<Wait> Every(float seconds)
        {
            // Ticks goes up after the wait, so it counts finished waits. The loop has no end and
            // stops only from outside.
            while (true) { yield return Wait.For(seconds); Ticks++; }
        }

        public IEnumerator<Wait> Times(int count, float seconds)
        {
            for (int i = 0; i < count; i++)
            {
                yield return Wait.For(seconds);
                // Records the frame of each resume, which lets a test check when a step ran and
                // not just how often.
                TickFrames.Add(Engine.Time.FrameCount);
            }
        }
    }

    private static (TestHost, Ticker) Setup()
    {
        var host = new TestHost();
        Ticker t = null!;
        // The callback assigns t when LoadNow builds the scene, so t may not be used before that
        // call.
        host.Engine.Scenes.Register(0, "T", s => t = s.Create("T").AddComponent(new Ticker()));
        host.Engine.Scenes.LoadNow(0);
        t.StartRoutine(t.EverySecond());
        return (host, t);
    }

    [Fact]
    public void Waits_in_game_time_and_stands_still_at_time_scale_zero()
    {
        var (host, t) = Setup();
        // A second is 60 frames here: after 59 the wait is still open, and the 60th completes it.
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
        // The five seconds are cut to MaxDeltaTime, which is too short to complete the one-second
        // wait.
        host.Engine.Frame(5.0);
        Assert.Equal(GameTime.MaxDeltaTime, host.Engine.Time.DeltaTime, 5);
        Assert.Equal(0, t.Ticks);
    }

    [Fact]
    public void A_routine_repeats_its_wait_from_each_resume_and_ends_with_its_steps()
    {
        var (host, t) = Setup();
        var thrice = t.StartRoutine(t.Times(3, 0.5f));
        host.Seconds(2);
        // Half a second is 30 frames, and each new wait starts at the resume before it, giving 30,
        // 60 and 90. The routine is done after 1.5 s, so only the one from Setup is left.
        Assert.Equal([30L, 60L, 90L], t.TickFrames);
        Assert.True(thrice.IsDone);
        Assert.Equal(1, host.Engine.Routines.Count);
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_the_others_of_its_owner_go_on()
    {
        var (host, t) = Setup();
        var quarters = t.StartRoutine(t.Times(8, 0.25f));
        host.Seconds(1.5);
        // In 1.5 s the one-second routine resumes once and the quarter-second one six times. After
        // Stop, two more seconds bring the first to 3 and leave the other at 6, short of its 8.
        Assert.Equal((1, 6), (t.Ticks, t.TickFrames.Count));
        quarters.Stop();
        host.Seconds(2);
        Assert.Equal((3, 6), (t.Ticks, t.TickFrames.Count));
        Assert.Equal(1, host.Engine.Routines.Count);
    }

    [Fact]
    public void Routines_end_with_their_owner_hidden_and_do_not_come_back_with_it()
    {
        var (host, t) = Setup();
        t.StartRoutine(t.Times(8, 0.25f));
        host.Seconds(1.5);
        t.GameObject.SetActive(false);
        host.Seconds(2);
        t.GameObject.SetActive(true);
        host.Seconds(2);
        // Two quarter steps were still due when the object was hidden. Neither the hidden nor the
        // visible two seconds run them, and both routines are gone from the runner.
        Assert.Equal((1, 6), (t.Ticks, t.TickFrames.Count));
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void After_a_stall_a_routine_catches_up_only_the_capped_frame_and_once_per_frame()
    {
        var (host, t) = Setup();
        var fast = new Ticker();
        t.GameObject.AddComponent(fast);
        fast.StartRoutine(fast.Every(0.02f));

        // Three 5 s stalls count 0.1 s each: the 0.02 s routine runs once in each of them, not five or 250 times.
        for (int i = 0; i < 3; i++) host.Engine.Frame(5.0);
        Assert.Equal(3, fast.Ticks);
        // A 1 s wait sees the capped game time only: ten stalled frames make its second.
        for (int i = 0; i < 6; i++) host.Engine.Frame(5.0);
        // Nine stalled frames so far make 0.9 s of game time, so the one-second wait is still
        // open.
        Assert.Equal(0, t.Ticks);
        host.Engine.Frame(5.0);
        Assert.Equal(1, t.Ticks);
        Assert.Equal(1.0, host.Engine.Time.Time, 4);
    }
}
