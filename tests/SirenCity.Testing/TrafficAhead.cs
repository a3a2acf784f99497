using System.Numerics;
using SirenCity.Engine.Scenes;

namespace SirenCity.Testing;

/// <summary>What a driver does about the traffic it sees through the windscreen.</summary>
public static class TrafficAhead
{
    /// <summary>How far and how wide a driver looks ahead for traffic.</summary>
    private const float SightDistance = 70f;
    private const float SightHalfAngle = 0.7f;

    private static Vector3 Flat3(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The nearest traffic car in sight and in the way: a steer key away from it, and a lower speed when it is close.</summary>
    public static float SteerAround(IReadOnlyList<GameObject> cars, Vector3 pos, Vector3 forward, Vector3 right, float speed, ref float desired)
    {
        float nearest = float.MaxValue;
        float across = 0f;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.IsAlive || !c.ActiveInHierarchy) continue;
            var o = Flat3(c.Transform.Position) - pos;
            float ahead = Vector3.Dot(o, forward);
            if (ahead <= 2f || ahead > SightDistance) continue;
            float side = Vector3.Dot(o, right);
            if (MathF.Abs(side) > ahead * SightHalfAngle) continue;
            if (MathF.Abs(side) > 3.2f) continue;
            if (ahead < nearest) { nearest = ahead; across = side; }
        }
        if (nearest == float.MaxValue) return 0f;
        float room = nearest - 6f;
        if (room < speed * 0.6f) desired = MathF.Min(desired, MathF.Max(6f, room));
        // Go round on the side with more of the road: away from the car.
        return across >= 0f ? -1f : 1f;
    }

}
