using Jitter2.Dynamics;
using SirenCity.Engine.Hosting;

namespace SirenCity.Engine.Physics;

/// <summary>
/// Turns the solver's per-shape-pair contacts into one "collision began" per pair of objects. A pair
/// counts its live contacts; the callback is queued when the count leaves zero and delivered after the
/// step, unless the pair came apart (or a collider went away) in the meantime. A pair that parts and
/// touches again within <see cref="RejoinSteps"/> steps (a ram that bounces, a predicted contact that
/// turns into a real one) is still the same touch.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>Steps (0.1 s) within which a parted pair that touches again counts as one touch.</summary>
    internal const int RejoinSteps = 6;

    private struct Pair
    {
        public int Contacts;
        public long PartedAt;
    }

    private readonly Dictionary<long, Pair> pairs = new(256);
    private readonly List<long> parted = new(32);
    private readonly List<(PhysicsBody A, PhysicsBody B, System.Numerics.Vector3 Impact)> began = new(64);
    private long step;

    /// <summary>Both bodies of a contact raise the solver's event; only the first body's copy is counted.</summary>
    internal void OnBegin(PhysicsBody self, Arbiter arbiter)
    {
        if (arbiter.Body1 != self.J || arbiter.Body2.Tag is not PhysicsBody other) return;
        long key = Key(self, other);
        bool known = pairs.TryGetValue(key, out var pair);
        bool isNew = !known || (pair.Contacts == 0 && step - pair.PartedAt > RejoinSteps);
        pair.Contacts++;
        pairs[key] = pair;
        if (isNew && (self.Kind == BodyKind.Dynamic || other.Kind == BodyKind.Dynamic))
            // The solver reports a contact before it solves it: the velocities are the ones they met with.
            began.Add((self, other, (System.Numerics.Vector3)(self.J!.Velocity - other.J!.Velocity)));
    }

    internal void OnEnd(PhysicsBody self, Arbiter arbiter)
    {
        if (arbiter.Body1 != self.J || arbiter.Body2.Tag is not PhysicsBody other) return;
        long key = Key(self, other);
        if (!pairs.TryGetValue(key, out var pair) || pair.Contacts == 0) return;
        pair.Contacts--;
        if (pair.Contacts == 0)
        {
            pair.PartedAt = step;
            parted.Add(key);
        }
        pairs[key] = pair;
    }

    /// <summary>Before shapes or the whole body go away: the solver raises no end event for those contacts.</summary>
    internal void ForgetContactsOf(PhysicsBody body)
    {
        if (body.J == null) return;
        foreach (var arbiter in body.J.Contacts)
        {
            var other = arbiter.Body1 == body.J ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is not PhysicsBody o) continue;
            long key = Key(body, o);
            if (!pairs.TryGetValue(key, out var pair)) continue;
            // A collider that is gone ends the touch for good: no grace for its return.
            if (pair.Contacts <= 1) pairs.Remove(key);
            else
            {
                pair.Contacts--;
                pairs[key] = pair;
            }
        }
    }

    /// <summary>After a shape change: counts again the contacts the body still has.</summary>
    internal void RecountContactsOf(PhysicsBody body)
    {
        if (body.J == null) return;
        foreach (var arbiter in body.J.Contacts)
        {
            var other = arbiter.Body1 == body.J ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is not PhysicsBody o) continue;
            long key = Key(body, o);
            pairs.TryGetValue(key, out var pair);
            pair.Contacts++;
            pairs[key] = pair;
        }
    }

    internal bool AreTouching(PhysicsBody a, PhysicsBody b) => pairs.TryGetValue(Key(a, b), out var pair) && pair.Contacts > 0;

    /// <summary>Delivers the contacts that began in the last step, in the solver's (deterministic) order.</summary>
    internal void Deliver(GameEngine engine)
    {
        step++;
        for (int i = 0; i < began.Count; i++)
        {
            var (a, b, impact) = began[i];
            // A callback before this one may have disabled a collider or removed a body.
            if (a.J == null || b.J == null || !AreTouching(a, b)) continue;
            engine.DispatchCollisionEnter(a.Obj, b.Obj, impact);
        }
        began.Clear();
        ForgetPartedPairs();
    }

    private void ForgetPartedPairs()
    {
        for (int i = parted.Count - 1; i >= 0; i--)
        {
            long key = parted[i];
            if (pairs.TryGetValue(key, out var pair) && pair.Contacts == 0 && step - pair.PartedAt <= RejoinSteps) continue;
            if (pair.Contacts == 0) pairs.Remove(key);
            parted[i] = parted[^1];
            parted.RemoveAt(parted.Count - 1);
        }
    }

    private static long Key(PhysicsBody a, PhysicsBody b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }
}
