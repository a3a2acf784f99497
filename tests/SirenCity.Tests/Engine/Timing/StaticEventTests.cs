/*
 * Checks that StaticEvent adds and removes handlers on a shared delegate field without losing any
 * under parallel use, and keeps them in order. The field is static, so each test sets it to null
 * first.
 */
using SirenCity.Engine.Timing;
using Xunit;

namespace SirenCity.Tests.Engine.Timing;

public class StaticEventTests
{
    private static Action? handlers;

    [Fact]
    public void Concurrent_subscribe_and_unsubscribe_lose_nothing()
    {
        handlers = null;
        const int threads = 8, perThread = 2000;
        var keep = new Action[threads * perThread];
        // Each lambda captures its own copy n, which makes the handlers distinct. The temporary
        // ones capture nothing and are equal to each other, yet each add is paired with a remove,
        // so 8 * 2000 = 16000 remain.
        for (int i = 0; i < keep.Length; i++) { int n = i; keep[i] = () => _ = n; }
        Parallel.For(0, threads, t =>
        {
            for (int i = 0; i < perThread; i++)
            {
                var temp = new Action(() => { });
                StaticEvent.Add(ref handlers, temp);
                StaticEvent.Add(ref handlers, keep[t * perThread + i]);
                StaticEvent.Remove(ref handlers, temp);
            }
        });
        Assert.Equal(threads * perThread, StaticEvent.Count(handlers));
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_removal_takes_the_same_handler()
    {
        handlers = null;
        var calls = new List<int>();
        Action a = () => calls.Add(1), b = () => calls.Add(2);
        StaticEvent.Add(ref handlers, a);
        StaticEvent.Add(ref handlers, b);
        handlers?.Invoke();
        StaticEvent.Remove(ref handlers, a);
        handlers?.Invoke();
        Assert.Equal([1, 2, 2], calls);
    }
}
