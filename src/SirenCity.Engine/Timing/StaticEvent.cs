namespace SirenCity.Engine.Timing;

/// <summary>
/// Subscribe and unsubscribe for static events whose handler list is replaced whole: the new list is
/// built from the one read and swapped in by compare-and-swap, retried if another change came first.
/// Raising reads the list once and calls it as it stood, in subscription order.
/// </summary>
public static class StaticEvent
{
    public static void Add<T>(ref T? field, T handler) where T : Delegate
    {
        T? seen = Volatile.Read(ref field);
        while (true)
        {
            var updated = (T)Delegate.Combine(seen, handler);
            var actual = Interlocked.CompareExchange(ref field, updated, seen);
            if (ReferenceEquals(actual, seen)) return;
            seen = actual;
        }
    }

    public static void Remove<T>(ref T? field, T handler) where T : Delegate
    {
        T? seen = Volatile.Read(ref field);
        while (true)
        {
            var updated = (T?)Delegate.Remove(seen, handler);
            var actual = Interlocked.CompareExchange(ref field, updated, seen);
            if (ReferenceEquals(actual, seen)) return;
            seen = actual;
        }
    }

    /// <summary>Number of handlers currently subscribed.</summary>
    public static int Count<T>(T? field) where T : Delegate => field?.GetInvocationList().Length ?? 0;
}
