using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace SirenCity.Engine.Physics;

/// <summary>
/// Gives each body's solver lists their room up front. The solver keeps, for each body, the set of its
/// contacts and the list of moving bodies it touches, and for each island of touching bodies the set of
/// them; they start empty and grow the first few times the
/// body meets others, which would make garbage mid-chase (a car's first knocks, the first car to scrape
/// a wall, one more car on the ground than ever before). The solver offers no capacity for them, so
/// they are reached by name: a solver version that renames them fails every physics test at once (a
/// missing field), never silently.
/// </summary>
internal static class SolverRoom
{
    /// <summary>Contacts a moving body has room for: the ground, a kerb or wall, a few cars.</summary>
    internal const int MovingContacts = 16;
    /// <summary>Other moving bodies a moving body has room to touch at once.</summary>
    internal const int MovingConnections = 8;
    /// <summary>Bodies the island of touching bodies a moving body starts in has room for (a pile-up of cars).</summary>
    internal const int IslandBodies = 64;
    /// <summary>Contacts any body has room for, a piece of static geometry (a wall, a kerb, a barrier) too: a few cars at once.</summary>
    internal const int BoxContacts = 7;
    /// <summary>A box this wide or more (the ground) carries every car at once.</summary>
    internal const float WideBox = 100f;
    internal const int WideBoxContacts = 256;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    internal static void ForMoving(RigidBody body)
    {
        // Islands merge into the bigger one and split into islands the solver keeps for reuse, so the
        // room given to each body's first island serves every island later made of them.
        BodiesOf(body.Island).EnsureCapacity(IslandBodies);
        ContactsOf(body).EnsureCapacity(MovingContacts);
        var connections = ConnectionsOf(body);
        if (connections.Capacity < MovingConnections) connections.Capacity = MovingConnections;
    }

    /// <summary>Room for the contacts of a body given a box of this size.</summary>
    internal static void ForBox(RigidBody body, Vector3 boxSize) =>
        ContactsOf(body).EnsureCapacity(MathF.Max(boxSize.X, boxSize.Z) >= WideBox ? WideBoxContacts : BoxContacts);

    /// <summary>The room a body has: its contact set's and connection list's capacity.</summary>
    internal static (int Contacts, int Connections) RoomOf(RigidBody body) =>
        (ContactsOf(body).EnsureCapacity(0), ConnectionsOf(body).Capacity);
}
