using System.Numerics;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Rendering;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// Where a frame differs from the one before it when only a few meshes move under a camera that stands
/// still (the menu's turntable and car): the window pixels those meshes and their shadows cover now and
/// covered last frame. Everything else in the view is as the last frame drew it, so only that part need
/// be drawn again, on a window whose back buffer keeps its pixels. It is none of the frame's business
/// when the camera, the sky, the lights, the scene or the window changed, or particles or rain are in the
/// view: then the whole window is drawn.
/// </summary>
internal sealed class MovingPart
{
    /// <summary>Pixels added round the meshes' box: their edges are smoothed a pixel or so out.</summary>
    public const int Margin = 2;

    /// <summary>A box over this share of the window is drawn whole: a part that large saves nothing.</summary>
    public const float MostOfTheWindow = 0.6f;

    private readonly List<Shine> lights = new(16);
    private readonly List<RoundPose> rounds = new(64);
    private ScreenBox last = ScreenBox.Empty;
    private Matrix4x4 viewProjection;
    private Vector3 eye;
    private object? scene;
    private SkyboxMaterial? sky;
    private GraphicsQuality look;
    private int width, height;
    private bool valid;

    /// <summary>
    /// The box this frame must draw, given what the last frame was drawn with; false when the whole
    /// window must be drawn.
    /// </summary>
    public bool Box(object scene, in CameraView view, SkyboxMaterial? sky, GraphicsQuality look, FrameScene frame, int width, int height, out ScreenBox box)
    {
        box = ScreenBox.Empty;
        if (!valid || !ReferenceEquals(scene, this.scene) || !ReferenceEquals(sky, this.sky) || look != this.look
            || width != this.width || height != this.height || view.ViewProjection != viewProjection || view.Eye != eye) return false;
        if (frame.Emitters.Count > 0 || !LightsAsBefore(frame)) return false;
        if (!Covered(view, frame, width, height, out var now)) return false;
        box = now.Union(last);
        return box.Area <= MostOfTheWindow * width * height;
    }

    /// <summary>A frame was drawn (whole or in part) with this camera, sky and lights: the next frame is compared to it.</summary>
    public void Drawn(object scene, in CameraView view, SkyboxMaterial? sky, GraphicsQuality look, FrameScene frame, int width, int height)
    {
        // The round meshes' places of the frame before count for this one: a turn since shows nothing.
        valid = Covered(view, frame, width, height, out last);
        KeepRounds(frame);
        this.scene = scene;
        this.sky = sky;
        this.look = look;
        this.width = width;
        this.height = height;
        viewProjection = view.ViewProjection;
        eye = view.Eye;
        lights.Clear();
        for (int i = 0; i < frame.Lights.Count; i++)
        {
            lights.Add(Shine.Of(frame.Lights[i], frame.LightPositions[i]));
        }
    }

    /// <summary>The next frame is drawn whole (another camera, a held picture, a replay, a cover).</summary>
    public void Forget()
    {
        valid = false;
        scene = null;
        sky = null;
    }

    /// <summary>The pixels every moving mesh (and its shadow) may cover this frame, padded.</summary>
    private bool Covered(in CameraView view, FrameScene frame, int width, int height, out ScreenBox box)
    {
        box = ScreenBox.Empty;
        var items = frame.Dynamic;
        for (int i = 0; i < items.Count; i++)
        {
            var (min, max) = items[i].Mesh.Bounds;
            // A round mesh that only turned about its up axis shows as it did; one that went elsewhere
            // left pixels no box of the last frame holds.
            if (items[i].Renderer.RoundAboutUp)
            {
                if (RoundAsBefore(i, items[i])) continue;
                return false;
            }
            if (!ScreenBox.OfWorldBox(min, max, items[i].World, view.ViewProjection, width, height, out var one)) return false;
            box = box.Union(one);
            if (!items[i].Renderer.CastsShadow) continue;
            EffectsRenderer.ShadowQuad(items[i], out var centre, out var ax, out var az);
            Span<Vector3> shadow = [centre - ax - az, centre - ax + az, centre + ax - az, centre + ax + az];
            if (!ScreenBox.OfPoints(shadow, view.ViewProjection, width, height, out one)) return false;
            box = box.Union(one);
        }
        box = box.Padded(Margin, width, height);
        return true;
    }

    private bool RoundAsBefore(int index, in DrawItem item)
    {
        if (index >= rounds.Count) return false;
        var pose = RoundPose.Of(item);
        var before = rounds[index];
        // A turn moves the rest of the matrix by a rounding error or so.
        return ReferenceEquals(pose.Renderer, before.Renderer)
            && Vector3.DistanceSquared(pose.Position, before.Position) < Tolerance * Tolerance
            && Vector3.DistanceSquared(pose.Up, before.Up) < Tolerance * Tolerance
            && MathF.Abs(pose.Width - before.Width) < Tolerance && MathF.Abs(pose.Depth - before.Depth) < Tolerance;
    }

    // A tenth of a millimetre: well under a pixel at any distance a camera sees a mesh whole.
    private const float Tolerance = 1e-4f;

    private void KeepRounds(FrameScene frame)
    {
        rounds.Clear();
        var items = frame.Dynamic;
        for (int i = 0; i < items.Count; i++) rounds.Add(items[i].Renderer.RoundAboutUp ? RoundPose.Of(items[i]) : default);
    }

    /// <summary>What of a round mesh's placing shows: where it stands, its up axis and its size, not how far it has turned.</summary>
    private readonly record struct RoundPose(MeshRenderer? Renderer, Vector3 Position, Vector3 Up, float Width, float Depth)
    {
        public static RoundPose Of(in DrawItem item)
        {
            var w = item.World;
            return new(item.Renderer, w.Translation, new Vector3(w.M21, w.M22, w.M23),
                new Vector3(w.M11, w.M12, w.M13).Length(), new Vector3(w.M31, w.M32, w.M33).Length());
        }
    }

    private bool LightsAsBefore(FrameScene frame)
    {
        if (frame.Lights.Count != lights.Count) return false;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i] != Shine.Of(frame.Lights[i], frame.LightPositions[i])) return false;
        return true;
    }

    /// <summary>What a light casts on the frame: where it is and how it shines.</summary>
    private readonly record struct Shine(Vector3 Position, Rgba Color, float Intensity, float Range, float LampRadius)
    {
        public static Shine Of(LightComponent light, Vector3 position) => new(position, light.Color, light.Intensity, light.Range, light.LampRadius);
    }
}
