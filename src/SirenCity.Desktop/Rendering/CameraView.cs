using System.Numerics;
using SirenCity.Engine.Rendering;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// A camera's view and projection for one pass, in System.Numerics (row-vector) form, with its frustum
/// for culling. Raylib takes the transposes (<see cref="ToRaylib"/>).
/// </summary>
internal readonly struct CameraView
{
    public Matrix4x4 View { get; init; }
    public Matrix4x4 Projection { get; init; }
    public Matrix4x4 ViewProjection { get; init; }
    public Vector3 Eye { get; init; }
    public Vector3 Forward { get; init; }
    public Vector3 Right { get; init; }
    public Vector3 Up { get; init; }
    public float Far { get; init; }
    public Frustum Frustum { get; init; }
    /// <summary>A top-down map's view: sizes on screen do not shrink with distance.</summary>
    public bool IsTopDown { get; init; }

    /// <summary>How many pixels a sphere spans on a viewport <paramref name="viewportHeight"/> pixels high (at its centre's depth).</summary>
    public float PixelsAcross(Vector3 centre, float radius, int viewportHeight)
    {
        if (IsTopDown) return PixelsAcross(radius, 1f, viewportHeight);
        float depth = Vector3.Dot(centre - Eye, Forward);
        return depth <= radius ? float.MaxValue : PixelsAcross(radius, depth, viewportHeight);
    }

    /// <summary>How many pixels a sphere of this radius spans at this depth (at any depth for a map).</summary>
    public float PixelsAcross(float radius, float depth, int viewportHeight)
    {
        // Projection.M22 is 1 / tan(half the field of view), or 1 / the half height shown for a map.
        float perUnit = Projection.M22 * viewportHeight / 2f;
        return IsTopDown ? 2f * radius * perUnit : 2f * radius * perUnit / depth;
    }

    public static CameraView For(CameraComponent camera, Vector3 eye, Quaternion rotation, float aspect)
    {
        if (camera.OrthographicSize > 0) return TopDown(camera, eye, rotation, camera.OrthographicSize * aspect, camera.OrthographicSize);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float far = Math.Max(camera.Far, camera.Near + 1f);
        float near = Math.Max(0.01f, camera.Near);
        var proj = Perspective(camera.FieldOfView * MathF.PI / 180f, aspect, near, far);
        return Create(eye, forward, up, proj, far);
    }

    /// <summary>
    /// A top-down camera's view of an area of these half extents around its eye: straight down, with the
    /// camera's heading pointing up the screen.
    /// </summary>
    public static CameraView TopDown(CameraComponent camera, Vector3 eye, Quaternion rotation, float halfWidth, float halfHeight)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float far = Math.Max(camera.Far, camera.Near + 1f);
        float near = Math.Max(0.01f, camera.Near);
        var heading = MathF.Abs(forward.Y) > 0.9f ? up : forward;
        heading.Y = 0;
        heading = heading.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(heading);
        var proj = Orthographic(halfWidth, halfHeight, near, far);
        return Create(eye, -Vector3.UnitY, heading, proj, far) with { IsTopDown = true };
    }

    public static CameraView Create(Vector3 eye, Vector3 forward, Vector3 up, Matrix4x4 projection, float far)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(forward, up);
        right = right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right);
        var trueUp = Vector3.Cross(right, forward);
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, trueUp);
        var vp = view * projection;
        return new CameraView
        {
            View = view,
            Projection = projection,
            ViewProjection = vp,
            Eye = eye,
            Forward = forward,
            Right = right,
            Up = trueUp,
            Far = far,
            Frustum = Frustum.From(vp),
        };
    }

    /// <summary>OpenGL-style perspective (clip z in -w..w).</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>OpenGL-style orthographic projection with half extents.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) =>
        new(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}

/// <summary>Six planes (inward normals) for sphere and box tests.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 p0, p1, p2, p3, p4, p5;

    private Frustum(Vector4 a, Vector4 b, Vector4 c, Vector4 d, Vector4 e, Vector4 f) { p0 = a; p1 = b; p2 = c; p3 = d; p4 = e; p5 = f; }

    public static Frustum From(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(N(c4 + c1), N(c4 - c1), N(c4 + c2), N(c4 - c2), N(c4 + c3), N(c4 - c3));
    }

    private static Vector4 N(Vector4 p) => p / new Vector3(p.X, p.Y, p.Z).Length();

    public bool Sphere(Vector3 c, float r) =>
        D(p0, c) > -r && D(p1, c) > -r && D(p2, c) > -r && D(p3, c) > -r && D(p4, c) > -r && D(p5, c) > -r;

    private static float D(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
