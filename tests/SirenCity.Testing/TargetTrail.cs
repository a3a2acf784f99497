using System.Numerics;
using SirenCity.Game.Content.City;

namespace SirenCity.Testing;

/// <summary>
/// What a driver remembers of where a fleeing car has been: the intersections it was seen to cross,
/// in order. Once it crosses one a second time its round is known, and the driver can go the other
/// way round to meet it head-on. Only seen positions go in; nothing is read from the car's route.
/// </summary>
public sealed class TargetTrail
{
    // The crossings seen, the last few hundred: far more than any round has, and room for them made
    // once, so a driver watching a car for a whole chase makes no garbage (its frames are measured).
    internal const int Remembered = 512;
    private readonly List<GridNode> crossed = new(Remembered);
    private readonly List<GridNode> round = new(Remembered);

    /// <summary>The round the car drives, in its order, once it has been seen to close it; empty before.</summary>
    public IReadOnlyList<GridNode> Round => round;

    public void Clear()
    {
        crossed.Clear();
        round.Clear();
    }

    /// <summary>Notes where the car is seen now.</summary>
    public void Saw(Vector3 position)
    {
        var node = RoadGraph.NearestNode(position);
        var centre = RoadGraph.Position(node);
        if (MathF.Abs(position.X - centre.X) > CityLayout.HalfRoad || MathF.Abs(position.Z - centre.Z) > CityLayout.HalfRoad) return;
        if (crossed.Count > 0 && crossed[^1] == node) return;
        if (crossed.Count == Remembered) crossed.RemoveRange(0, Remembered / 2);
        int before = crossed.LastIndexOf(node);
        crossed.Add(node);
        if (before < 0 || crossed.Count - 1 - before < 3) return;
        round.Clear();
        for (int k = before; k < crossed.Count - 1; k++) round.Add(crossed[k]);
    }

    /// <summary>
    /// Where to meet the car head-on: an intersection of its round some way ahead of the one it is
    /// driving to, then back along the round towards the car. False while the round is not known.
    /// </summary>
    public bool MeetingWay(GridNode heading, int stepsAhead, List<GridNode> meetAt, out GridNode meeting)
    {
        meeting = default;
        meetAt.Clear();
        int at = -1;
        for (int k = 0; k < round.Count; k++) if (round[k] == heading) { at = k; break; }
        if (at < 0) return false;
        int n = round.Count;
        int ahead = Math.Min(stepsAhead, n - 1);
        // Between two intersections seen one after the other that are not neighbours the car took an
        // alley: that stretch is not a street to drive back along to meet it.
        for (int k = 0; k < ahead; k++)
        {
            var p = round[(at + k) % n];
            var q = round[(at + k + 1) % n];
            if (Math.Abs(p.I - q.I) + Math.Abs(p.J - q.J) != 1) return false;
        }
        meeting = round[(at + ahead) % n];
        for (int k = ahead - 1; k >= 0; k--) meetAt.Add(round[(at + k) % n]);
        return true;
    }
}
