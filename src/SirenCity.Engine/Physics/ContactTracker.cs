using Jitter2.Dynamics;
using SirenCity.Engine.Hosting;

namespace SirenCity.Engine.Physics;

/// <summary>
/// Turns the solver's per-shape-pair contacts into one "collision began" per pair of objects. A pair
/// counts its live contacts; the callback is queued when the count leaves zero and delivered after the
/// step, unless the pair came apart (or a collider went away) in the meantime.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<long, int> touching = new(256);
    private readonly List<(PhysicsBody A, PhysicsBody B)> began = new(64);

    /// <summary>Both bodies of a contact raise the solver's event; only the first body's copy is counted.</summary>
    internal void OnBegin(PhysicsBody self, Arbiter arbiter)
    {
        if (arbiter.Body1 != self.J || arbiter.Body2.Tag is not PhysicsBody other) return;
        long key = Key(self, other);
        touching.TryGetValue(key, out int count);
        touching[key] = count + 1;
        if (count == 0 && (self.Kind == BodyKind.Dynamic || other.Kind == BodyKind.Dynamic))
            began.Add((self, other));
    }

    internal void OnEnd(PhysicsBody self, Arbiter arbiter)
    {
        if (arbiter.Body1 != self.J || arbiter.Body2.Tag is not PhysicsBody other) return;
        Decrement(Key(self, other));
    }

    /// <summary>Before shapes or the whole body go away: the solver raises no end event for those contacts.</summary>
    internal void ForgetContactsOf(PhysicsBody body)
    {
        if (body.J == null) return;
        foreach (var arbiter in body.J.Contacts)
        {
            var other = arbiter.Body1 == body.J ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is PhysicsBody o) Decrement(Key(body, o));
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
            touching.TryGetValue(key, out int count);
            touching[key] = count + 1;
        }
    }

    internal bool AreTouching(PhysicsBody a, PhysicsBody b) => touching.ContainsKey(Key(a, b));

    /// <summary>Delivers the contacts that began in the last step, in the solver's (deterministic) order.</summary>
    internal void Deliver(GameEngine engine)
    {
        for (int i = 0; i < began.Count; i++)
        {
            var (a, b) = began[i];
            // A callback before this one may have disabled a collider or removed a body.
            if (a.J == null || b.J == null || !AreTouching(a, b)) continue;
            engine.DispatchCollisionEnter(a.Obj, b.Obj);
        }
        began.Clear();
    }

    private void Decrement(long key)
    {
        if (!touching.TryGetValue(key, out int count)) return;
        if (count <= 1) touching.Remove(key);
        else touching[key] = count - 1;
    }

    private static long Key(PhysicsBody a, PhysicsBody b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }
}
