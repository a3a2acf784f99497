using System.Globalization;
using System.Numerics;
using SirenCity.Engine.Physics;
using SirenCity.Game.Mission;
using SirenCity.Game.Progress;
using SirenCity.Game.Traffic;
using SirenCity.Testing;

namespace SirenCity.Bench.Harness;

/// <summary>
/// How close the traffic comes in a level played as the difficulty tests play it: the human-like driver
/// (or the autopilot) in the given car and weather, headless on a fixed 1/30 s clock, until the level is
/// won or its time is up. Once a second of game time it notes the distance from the police car to the
/// nearest traffic car; it prints whether the level was won and in what time, that distance's median
/// and quartiles, how many traffic cars the police car knocked about, and the share of the time it
/// was slower than 5 m/s.
/// </summary>
public static class TrafficNear
{
    public static int Run(int level, int car, int weather, bool autopilot)
    {
        var run = new GameRun(1f / 30f, GameRun.PrefsWithLevelsOpen(level, coins: 100000));
        run.StartLevel(level, weather, car);
        run.Click("ObjectiveStartButton");
        var mission = run.Engine.FindObjectOfType<GamePlayScript>()!;
        if (autopilot) run.EngageAutopilot(); else run.EngageHumanDriver();
        var police = run.PoliceCar;
        var body = police.GetComponent<Rigidbody>()!;
        var cars = run.Engine.FindObjectOfType<TrafficDirector>()?.Cars ?? [];

        float limit = GameConstants.timeLevelVise[level - 1];
        int needed = GameConstants.NumberOfEnemies[level - 1];
        var nearest = new List<float>();
        var wasKnocked = new bool[cars.Length];
        int knocked = 0, slow = 0, steps = 0;
        bool Step()
        {
            var p = police.Transform.Position;
            for (int i = 0; i < cars.Length; i++)
            {
                bool k = cars[i].Knocked;
                if (k && !wasKnocked[i] && Flat(cars[i].Transform.Position - p).Length() < 9f) knocked++;
                wasKnocked[i] = k;
            }
            steps++;
            if (Flat(body.Velocity).Length() < 5f) slow++;
            return mission.enemyCounter >= needed;
        }

        bool won = false;
        for (int s = 0; s <= (int)limit && !won && mission.currentLevelTime > 0f; s++)
        {
            won = run.RunUntil(Step, 1);
            float best = float.MaxValue;
            foreach (var c in cars)
                if (c.GameObject.IsAlive && c.GameObject.ActiveInHierarchy)
                    best = MathF.Min(best, Flat(c.Transform.Position - police.Transform.Position).Length());
            if (best < float.MaxValue) nearest.Add(best);
        }
        float left = mission.currentLevelTime;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level} car {car} {(autopilot ? "autopilot" : "human-like")}: won={won} in {limit - left:F0} s of {limit:F0} s ({100f * left / limit:F0} % left), deaths {mission.enemyCounter}/{needed}; nearest traffic car {Quantile(nearest, 0.5f):F0} m ({Quantile(nearest, 0.25f):F0}-{Quantile(nearest, 0.75f):F0}); traffic knocked {knocked}; slower than 5 m/s {100f * slow / Math.Max(1, steps):F0} %"));
        return won ? 0 : 1;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float Quantile(List<float> values, float q)
    {
        if (values.Count == 0) return float.NaN;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)MathF.Round(q * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }
}
