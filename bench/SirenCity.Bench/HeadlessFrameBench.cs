/*
 * Setup loads a scene of root objects, each holding a Spinner or a Ticker, then starts the
 * Tickers' routines and warms the engine up. Frame advances that same engine by 1/60 s a call, so
 * state carries over between measured calls.
 */
using BenchmarkDotNet.Attributes;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Timing;

namespace SirenCity.Bench;

/// <summary>One headless engine frame: 2,000 updating components and 50 running one-second routines.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBench
{
    private sealed class Spinner : Component
    {
        private float angle;
        public override void Update() => angle += Engine.Time.DeltaTime * 20f;
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        public IEnumerator<Wait> Loop()
        {
            // Made once and yielded again each time round, so the loop does not call Wait.For
            // every second.
            var wait = Wait.For(1f);
            while (true) { yield return wait; Ticks++; }
        }
    }

    private GameEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(new MemoryPreferences());
        engine.Scenes.Register(0, "Bench", scene =>
        {
            for (int i = 0; i < 2000; i++) scene.Create("Spinner" + i).AddComponent(new Spinner());
            for (int i = 0; i < 50; i++) scene.Create("Ticker" + i).AddComponent(new Ticker());
        });
        engine.Scenes.LoadNow(0);
        foreach (var root in engine.Scenes.Active.Roots)
            if (root.GetComponent<Ticker>() is { } t) t.StartRoutine(t.Loop());
        // Two seconds of game time, enough for the one-second routines to come round before
        // measuring starts.
        for (int i = 0; i < 120; i++) engine.Frame(1 / 60.0);
    }

    [Benchmark]
    public void Frame() => engine.Frame(1 / 60.0);
}
