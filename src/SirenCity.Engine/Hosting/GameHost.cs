namespace SirenCity.Engine.Hosting;

/// <summary>
/// Runs the engine in a window: poll input, run one frame with the real time since the last one
/// (the engine caps a stall), draw. Ends when the window closes or the game quits.
/// </summary>
public sealed class GameHost(GameEngine engine, IFrontend frontend)
{
    public GameEngine Engine { get; } = engine;

    /// <summary>Runs until closed; with <paramref name="maxFrames"/> set, stops after that many frames.</summary>
    public long Run(long maxFrames = long.MaxValue, Action<long>? afterFrame = null)
    {
        double last = frontend.Now();
        long frames = 0;
        while (!frontend.ShouldClose && !Engine.HasQuit && frames < maxFrames)
        {
            frontend.PollInput(Engine.Input);
            double now = frontend.Now();
            Engine.Frame(now - last);
            last = now;
            if (Engine.HasQuit) break;
            Engine.CollectUi();
            frontend.Present(Engine);
            frames++;
            afterFrame?.Invoke(frames);
        }
        Engine.Shutdown();
        return frames;
    }
}
