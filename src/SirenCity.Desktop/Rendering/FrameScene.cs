using System.Numerics;
using System.Runtime.InteropServices;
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

    /// <summary>
    /// A root with at least this many objects below it is kept (the city): walked again only when its
    /// subtree changed (<see cref="GameObject.SubtreeVersion"/>), else what it gave last is given again.
    /// Small roots (cars, effects) are walked every frame.
    /// </summary>
    internal const int KeptRootObjects = 64;

    private readonly Dictionary<GameObject, KeptRoot> kept = new(ReferenceEqualityComparer.Instance);
    private int walked;
    private bool moving;

    /// <summary>Roots given from what was kept in the last collection (diagnostics, tests).</summary>
    public int KeptRootsUsed { get; private set; }

    public void Collect(Scene active, Scene keepAlive)
    {
        KeptRootsUsed = 0;
        if (kept.Count > 0) ForgetDeadRoots();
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
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (kept.TryGetValue(root, out var k) && k.Version == root.SubtreeVersion)
            {
                if (k.Moving) Walk(root, Matrix4x4.Identity, false);
                else { k.AppendTo(this); KeptRootsUsed++; }
                continue;
            }
            var start = new KeptRoot.Marks(this);
            walked = 0;
            moving = false;
            Walk(root, Matrix4x4.Identity, false);
            // A subtree with a moving body is drawn where its body is between two steps: never kept.
            if (walked < KeptRootObjects) continue;
            if (k == null) kept[root] = k = new KeptRoot();
            k.Keep(this, start, root.SubtreeVersion, moving);
        }
    }

    /// <summary>Lets go of the kept roots of scenes that are gone.</summary>
    private void ForgetDeadRoots()
    {
        foreach (var (root, _) in kept)
            if (!root.IsAlive) kept.Remove(root);
    }

    private void Walk(GameObject o, Matrix4x4 parentWorld, bool hasParent)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        walked++;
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
                case Rigidbody body:
                    moving = true;
                    if (body.TryGetDrawPose(out var pose)) world *= DrawShift(t.Position, t.Rotation, pose);
                    break;
            }
        }
        for (int i = firstLight; i < Lights.Count; i++) LightPositions.Add(world.Translation);
        if (renderer != null && filter?.Mesh is { } mesh && mesh.TriangleCount > 0)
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

    /// <summary>What a big root gave a collection, in walk order, as long as its subtree does not change.</summary>
    private sealed class KeptRoot
    {
        private readonly List<DrawItem> dynamic = new(), statics = new(), shadows = new();
        private readonly List<LightComponent> lights = new();
        private readonly List<Vector3> lightPositions = new();
        private readonly List<ParticleEmitter> emitters = new();
        private readonly List<GroundLights> groundLights = new();
        private readonly List<CameraComponent> cameras = new();
        private readonly List<AudioSource> audioSources = new();

        public int Version;
        public bool Moving;

        /// <summary>Where each of a collection's lists stood before a root was walked.</summary>
        public readonly struct Marks(FrameScene f)
        {
            public readonly int Dynamic = f.Dynamic.Count, Static = f.Static.Count, Shadows = f.Shadows.Count, Lights = f.Lights.Count,
                Emitters = f.Emitters.Count, GroundLights = f.GroundLights.Count, Cameras = f.Cameras.Count, AudioSources = f.AudioSources.Count;
        }

        public void Keep(FrameScene f, in Marks from, int version, bool moving)
        {
            Version = version;
            Moving = moving;
            // A moving subtree is walked every frame: nothing of it is given again.
            if (moving) return;
            Copy(f.Dynamic, from.Dynamic, dynamic);
            Copy(f.Static, from.Static, statics);
            Copy(f.Shadows, from.Shadows, shadows);
            Copy(f.Lights, from.Lights, lights);
            Copy(f.LightPositions, from.Lights, lightPositions);
            Copy(f.Emitters, from.Emitters, emitters);
            Copy(f.GroundLights, from.GroundLights, groundLights);
            Copy(f.Cameras, from.Cameras, cameras);
            Copy(f.AudioSources, from.AudioSources, audioSources);
        }

        public void AppendTo(FrameScene f)
        {
            f.Dynamic.AddRange(CollectionsMarshal.AsSpan(dynamic));
            f.Static.AddRange(CollectionsMarshal.AsSpan(statics));
            f.Shadows.AddRange(CollectionsMarshal.AsSpan(shadows));
            f.Lights.AddRange(CollectionsMarshal.AsSpan(lights));
            f.LightPositions.AddRange(CollectionsMarshal.AsSpan(lightPositions));
            f.Emitters.AddRange(CollectionsMarshal.AsSpan(emitters));
            f.GroundLights.AddRange(CollectionsMarshal.AsSpan(groundLights));
            f.Cameras.AddRange(CollectionsMarshal.AsSpan(cameras));
            f.AudioSources.AddRange(CollectionsMarshal.AsSpan(audioSources));
        }

        private static void Copy<T>(List<T> from, int start, List<T> into)
        {
            into.Clear();
            into.AddRange(CollectionsMarshal.AsSpan(from)[start..]);
        }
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
