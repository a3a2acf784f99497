namespace SirenCity.Engine.Hosting;

/// <summary>
/// A lock between the game's frames and work on another thread that touches the same process-wide game
/// state (a recorded run re-simulated in the background). An engine given one holds it for the whole of
/// each frame; the background work holds it a short piece at a time. A frame goes first: work waits while
/// a frame is waiting, so the window is never held up by more than one piece. Re-entrant on one thread.
/// </summary>
public sealed class FrameGate
{
    private readonly Lock sync = new();
    private int framesWaiting;

    public void EnterFrame()
    {
        Interlocked.Increment(ref framesWaiting);
        sync.Enter();
        Interlocked.Decrement(ref framesWaiting);
    }

    public void ExitFrame() => sync.Exit();

    /// <summary>Waits for any frame that wants in, then for the gate.</summary>
    public void EnterWork()
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref framesWaiting) > 0 && !sync.IsHeldByCurrentThread) spin.SpinOnce();
        sync.Enter();
    }

    public void ExitWork() => sync.Exit();
}
