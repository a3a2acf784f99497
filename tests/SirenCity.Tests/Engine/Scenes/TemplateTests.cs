/*
 * Checks that Instantiate builds a complete, separate object from a Template and places it before
 * anything wakes. The Explosion template adds a Spark that records what it sees in Awake, plus a
 * Flash child with a local offset. The tests compare those records and the child's world position
 * with expected values.
 */
using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Scenes;
using Xunit;

namespace SirenCity.Tests.Engine.Scenes;

public class TemplateTests
{
    /// <summary>Notes what it finds when it wakes: a copy must be whole and in place by then.</summary>
    private sealed class Spark : Component
    {
        /// <summary>
        /// Starts at -1 so that a Spark that never woke differs from one that woke without
        /// children.
        /// </summary>
        public int ChildrenAtAwake = -1;
        public Vector3 PositionAtAwake;
        public bool Started;
        public override void Awake()
        {
            ChildrenAtAwake = GameObject.ChildCount;
            PositionAtAwake = Transform.Position;
        }
        public override void Start() => Started = true;
    }

    private static readonly Template Explosion = new("Explosion", root =>
    {
        // Spark is added before the child on purpose of the check: seeing 1 child in Awake shows
        // that waking waits until the whole build action is done.
        root.AddComponent(new Spark());
        root.CreateChild("Flash").Transform.LocalPosition = new Vector3(0f, 1f, 2f);
    });

    private static TestHost Host()
    {
        var host = new TestHost();
        host.Engine.Scenes.Register(0, "Test", _ => { });
        host.Engine.Scenes.LoadNow(0);
        return host;
    }

    [Fact]
    public void A_copy_wakes_whole_and_in_place_and_starts_in_the_next_frame()
    {
        var host = Host();
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var copy = host.Engine.Instantiate(Explosion, new Vector3(10f, 0f, 5f), turn);

        var spark = copy.GetComponent<Spark>()!;
        Assert.Equal("Explosion", copy.Name);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(1, spark.ChildrenAtAwake);
        Assert.Equal(new Vector3(10f, 0f, 5f), spark.PositionAtAwake);
        // The child keeps its place in the copy: 2 m ahead of a root turned a quarter left is +X.
        var flash = copy.FindChild("Flash")!.Transform.Position;
        // The local offset (0, 1, 2) turns into (2, 1, 0), and adding the root's (10, 0, 5) gives
        // (12, 1, 5). The tolerance absorbs rounding in the rotation.
        Assert.Equal(new Vector3(12f, 1f, 5f), flash, new Vector3Near(1e-4f));
        Assert.Same(copy, host.Engine.Find("Explosion"));
        Assert.False(spark.Started);
        host.Frames(1);
        Assert.True(spark.Started);
    }

    [Fact]
    public void Copies_are_independent_of_each_other()
    {
        var host = Host();
        var first = host.Engine.Instantiate(Explosion, Vector3.Zero, Quaternion.Identity);
        var second = host.Engine.Instantiate(Explosion, new Vector3(0f, 0f, 50f), Quaternion.Identity);
        Assert.NotSame(first.GetComponent<Spark>(), second.GetComponent<Spark>());

        // Changing and destroying the first copy must leave the second's child at its own offset:
        // z = 50 + 2 = 52.
        first.FindChild("Flash")!.Transform.LocalPosition = Vector3.Zero;
        host.Engine.Destroy(first);
        host.Frames(1);

        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        Assert.Equal(new Vector3(0f, 1f, 52f), second.FindChild("Flash")!.Transform.Position, new Vector3Near(1e-4f));
    }
}

/// <summary>Vectors equal to within a distance.</summary>
internal sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Closeness is not a property of a single vector, so one constant hash is what keeps vectors
    /// that compare equal from having different hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
