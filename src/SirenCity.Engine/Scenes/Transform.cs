using System.Numerics;
using SirenCity.Engine.Mathx;

namespace SirenCity.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are computed
/// through the parent chain. Forward is +Z, up is +Y; the world is right-handed (a positive yaw turns
/// forward towards +X, which is to the left of the object).
/// The world matrix and world rotation are kept once worked out, and worked out again (by the same
/// arithmetic, so to the same bits) only when this transform's own values, its parent, or anything above
/// changed: a parent that recomputes bumps its stamp, which its children compare with the one they used.
/// </summary>
public sealed class Transform
{
    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent => GameObject.Parent?.Transform;

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // Bumped by every change of the local values.
    private int localVersion;
    // The kept world matrix: the local version and the parent (with its stamp) it was made from.
    private Matrix4x4 world;
    private int worldLocalVersion = -1;
    private Transform? worldParent;
    private int worldParentStamp;
    private int worldStamp;
    // The kept world rotation, likewise.
    private Quaternion worldRotation;
    private int rotationLocalVersion = -1;
    private Transform? rotationParent;
    private int rotationParentStamp;
    private int rotationStamp;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (value == localPosition) return; localPosition = value; localVersion++; GameObject.Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { if (value == localRotation) return; localRotation = value; localVersion++; GameObject.Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (value == localScale) return; localScale = value; localVersion++; GameObject.Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(LocalRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    /// <summary>World matrix: scale, then rotate, then translate, then the parent's.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var parent = Parent;
            // The parent's first: that brings its stamp up to date.
            var above = parent is null ? Matrix4x4.Identity : parent.LocalToWorld;
            int parentStamp = parent?.worldStamp ?? 0;
            if (worldLocalVersion == localVersion && ReferenceEquals(worldParent, parent) && worldParentStamp == parentStamp) return world;
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            world = parent is null ? local : local * above;
            worldLocalVersion = localVersion;
            worldParent = parent;
            worldParentStamp = parentStamp;
            worldStamp++;
            return world;
        }
    }

    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            return parent is null ? LocalPosition : Vector3.Transform(LocalPosition, parent.LocalToWorld);
        }
        set
        {
            var parent = Parent;
            if (parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var parent = Parent;
            // A root goes through here too, so that its stamp moves when its own rotation does.
            var above = parent is null ? Quaternion.Identity : parent.Rotation;
            int parentStamp = parent?.rotationStamp ?? 0;
            if (rotationLocalVersion == localVersion && ReferenceEquals(rotationParent, parent) && rotationParentStamp == parentStamp) return worldRotation;
            worldRotation = parent is null ? localRotation : Quaternion.Normalize(above * localRotation);
            rotationLocalVersion = localVersion;
            rotationParent = parent;
            rotationParentStamp = parentStamp;
            rotationStamp++;
            return worldRotation;
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
        }
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>Approximate world scale (exact without shear).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = Parent;
            return parent is null ? LocalScale : LocalScale * parent.LossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    /// <summary>The object's right-hand side (−X in its own frame).</summary>
    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);

    /// <summary>Turns about an axis given in the object's own frame.</summary>
    public void RotateLocal(Vector3 localAxis, float degrees) =>
        LocalRotation = Quaternion.Normalize(LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * Euler.Deg2Rad));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }
}
