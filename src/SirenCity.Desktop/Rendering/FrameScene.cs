using System.Numerics;
using SirenCity.Engine.Audio;
using SirenCity.Engine.Packages.Vehicle;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;

namespace SirenCity.Desktop.Rendering;

/// <summary>A mesh to draw this frame: its renderer, mesh, world matrix and layer.</summary>
internal readonly record struct DrawItem(MeshRenderer Renderer, Engine.Rendering.Mesh Mesh, Matrix4x4 World, int Layer);

/// <summary>
/// Everything the backend needs from the scenes for one frame, gathered in one walk over the active
/// objects (inactive subtrees are skipped whole). The lists are reused frame after frame.
/// Moving bodies (and all they carry) are placed between their last two physics steps, as far as the
/// frame has got towards the next step, so motion is smooth at any frame rate; a chase camera moves
/// with its car's drawn pose. Nothing here writes back to the scene.
/// </summary>
internal sealed class FrameScene
{
    public readonly List<DrawItem> Dynamic = new(256);
    public readonly List<DrawItem> Static = new(1024);
    public readonly List<DrawItem> Shadows = new(64);
    public readonly List<LightComponent> Lights = new(64);
    /// <summary>Where each of <see cref="Lights"/> is drawn this frame (with its car's drawn pose).</summary>
    public readonly List<Vector3> LightPositions = new(64);
    public readonly List<ParticleEmitter> Emitters = new(32);
    public readonly List<GroundLights> GroundLights = new(128);
    public readonly List<CameraComponent> Cameras = new(4);
    public readonly List<AudioSource> AudioSources = new(32);

    public void Collect(Scene active, Scene keepAlive)
    {
        Dynamic.Clear();
        Static.Clear();
        Shadows.Clear();
        Lights.Clear();
        LightPositions.Clear();
        Emitters.Clear();
        GroundLights.Clear();
        Cameras.Clear();
        AudioSources.Clear();
        CollectScene(active);
        CollectScene(keepAlive);
        SortCamerasByDepth();
    }

    private void CollectScene(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], Matrix4x4.Identity, false);
    }

    private void Walk(GameObject o, Matrix4x4 parentWorld, bool hasParent)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        var t = o.Transform;
        var world = WorldOf(t, parentWorld, hasParent);
        var components = o.Components;
        MeshRenderer? renderer = null;
        MeshFilter? filter = null;
        int firstLight = Lights.Count;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer r: renderer = r; break;
                case MeshFilter f: filter = f; break;
                case LightComponent l: Lights.Add(l); break;
                case ParticleEmitter e: Emitters.Add(e); break;
                case GroundLights g: GroundLights.Add(g); break;
                case CameraComponent cam: Cameras.Add(cam); break;
                case AudioSource a: AudioSources.Add(a); break;
                case Rigidbody body when body.TryGetDrawPose(out var pose):
                    world *= DrawShift(t.Position, t.Rotation, pose);
                    break;
            }
        }
        for (int i = firstLight; i < Lights.Count; i++) LightPositions.Add(world.Translation);
        if (renderer != null && filter?.Mesh is { } mesh && mesh.Indices.Length > 0)
        {
            var item = new DrawItem(renderer, mesh, world, o.Layer);
            (renderer.IsStatic ? Static : Dynamic).Add(item);
            if (renderer.CastsShadow) Shadows.Add(item);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], world, true);
    }

    /// <summary>
    /// An object's world matrix from its parent's. Most of the city's objects are only moved (no turn,
    /// no scale) or not even that: those skip the matrices that would come out as the identity, with
    /// the very same result, since this runs for every object every frame.
    /// </summary>
    private static Matrix4x4 WorldOf(Transform t, in Matrix4x4 parentWorld, bool hasParent)
    {
        var position = t.LocalPosition;
        if (t.LocalScale == Vector3.One && t.LocalRotation == Quaternion.Identity)
        {
            if (!hasParent) return Matrix4x4.CreateTranslation(position);
            return position == Vector3.Zero ? parentWorld : Matrix4x4.CreateTranslation(position) * parentWorld;
        }
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(position);
        return hasParent ? local * parentWorld : local;
    }

    /// <summary>The rigid move that takes a body from its transform's pose to the pose it is drawn at.</summary>
    internal static Matrix4x4 DrawShift(Vector3 position, Quaternion rotation, in StepPose drawn) =>
        Matrix4x4.CreateTranslation(-position)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation))
        * Matrix4x4.CreateFromQuaternion(drawn.Rotation)
        * Matrix4x4.CreateTranslation(drawn.Position);

    /// <summary>
    /// Where a camera is drawn from: a chase camera moves with its car's drawn pose (by the same offset,
    /// so the car holds still in the view); any other camera from its transform.
    /// </summary>
    public static Vector3 EyeOf(CameraComponent camera)
    {
        var eye = camera.Transform.Position;
        var chase = camera.GetComponent<ChaseCamera>();
        var car = chase?.Target;
        if (car == null || !car.GameObject.IsAlive) return eye;
        var body = car.GameObject.GetComponent<Rigidbody>();
        if (body == null || !body.TryGetDrawPose(out var pose)) return eye;
        return eye + (pose.Position - car.Position);
    }

    private void SortCamerasByDepth()
    {
        for (int i = 1; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            int j = i - 1;
            while (j >= 0 && Cameras[j].Depth > c.Depth) { Cameras[j + 1] = Cameras[j]; j--; }
            Cameras[j + 1] = c;
        }
    }

    /// <summary>The camera the listener sits at: the first full-window camera, else the first one.</summary>
    public CameraComponent? MainCamera
    {
        get
        {
            for (int i = 0; i < Cameras.Count; i++) if (Cameras[i].Viewport == null) return Cameras[i];
            return Cameras.Count > 0 ? Cameras[0] : null;
        }
    }
}
