using System.Numerics;
using Raylib_cs;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// What makes the weathers look apart, drawn as a few batched quads after the world: long sharp
/// shadows and the glare of a low sun, pools of light under the street lamps at night, and in the
/// rain the lights mirrored on the wet road and drops splashing round the viewer. None of it adds
/// work per pixel of the world itself.
/// </summary>
internal sealed class WeatherEffects : IDisposable
{
    /// <summary>Splashes alive at once round the viewer in a full shower.</summary>
    public const int Splashes = 56;
    private const float SplashReach = 24f;
    private const float PoolReach = 260f;
    /// <summary>In the rain only the lamps' reflections are drawn, and only this near: the pools' fill is kept for the night.</summary>
    private const float WetLampReach = 120f;
    private const float ReflectionReach = 90f;

    private readonly Texture2D sharp = LoadSharpSpot();

    public void Dispose() => Raylib.UnloadTexture(sharp);

    /// <summary>The shadow of each car cast away from a low sun, as long as the sun is low, with a crisp edge.</summary>
    public void DrawSunShadows(in CameraView view, uint mask, List<DrawItem> shadows, in SceneLighting light)
    {
        if (shadows.Count == 0) return;
        var sun = light.SunDirection;
        var away = new Vector3(-sun.X, 0f, -sun.Z);
        float flat = away.Length();
        away = flat > 1e-4f ? away / flat : Vector3.UnitZ;
        // Metres of shadow per metre of height.
        float stretch = MathF.Min(flat / MathF.Max(sun.Y, 0.12f), 5f);
        var across = new Vector3(-away.Z, 0f, away.X);
        Rlgl.SetTexture(sharp.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(16, 20, 36, 165);
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if ((mask & Layers.Mask(s.Layer)) == 0) continue;
            var (min, max) = s.Mesh.Bounds;
            var w = s.World;
            var foot = Vector3.Transform(new Vector3((min.X + max.X) / 2, min.Y, (min.Z + max.Z) / 2), w);
            var ax = Vector3.TransformNormal(new Vector3((max.X - min.X) * 0.5f, 0, 0), w);
            var az = Vector3.TransformNormal(new Vector3(0, 0, (max.Z - min.Z) * 0.5f), w);
            float height = Vector3.TransformNormal(new Vector3(0, max.Y - min.Y, 0), w).Length();
            ax.Y = 0; az.Y = 0;
            float length = height * stretch;
            // The rectangle that holds the footprint swept away from the sun.
            float along = MathF.Abs(Vector3.Dot(ax, away)) + MathF.Abs(Vector3.Dot(az, away)) + length / 2f;
            float wide = MathF.Abs(Vector3.Dot(ax, across)) + MathF.Abs(Vector3.Dot(az, across));
            var centre = new Vector3(foot.X, foot.Y + 0.04f, foot.Z) + away * (length / 2f);
            if (!view.Frustum.Sphere(centre, along + wide)) continue;
            EffectsRenderer.Quad(centre, across * wide, away * along);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Warm pools on the street under every lamp in reach at night (additive blending set by the caller).</summary>
    /// <remarks>
    /// On a wet road each lamp is mirrored as well: a long streak from under it towards the viewer, the
    /// way a wet street smears the reflection of a light.
    /// </remarks>
    public void DrawLampPools(in CameraView view, List<GroundLights> groups, bool pools, float glow, float wetness, Texture2D soft)
    {
        bool begun = false;
        for (int g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            var (centre, extent) = group.Bounds;
            float reach = pools ? PoolReach : WetLampReach;
            float far = Vector3.Distance(centre, view.Eye) - extent;
            if (far > reach || !view.Frustum.Sphere(centre, extent)) continue;
            var c = group.Color;
            float r = group.Radius;
            var points = group.Points;
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                float d = Vector3.Distance(p, view.Eye);
                if (d > reach || !view.Frustum.Sphere(p, r)) continue;
                if (!begun)
                {
                    Rlgl.SetTexture(soft.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    begun = true;
                }
                float fade = Math.Clamp((reach - d) / 40f, 0f, 1f) * glow;
                if (pools)
                {
                    Rlgl.Color4ub(c.R, c.G, c.B, (byte)(170 * fade));
                    EffectsRenderer.Quad(new Vector3(p.X, p.Y + 0.2f, p.Z), new Vector3(r, 0, 0), new Vector3(0, 0, r));
                    // A brighter core right under the lamp.
                    Rlgl.Color4ub(c.R, c.G, c.B, (byte)(110 * fade));
                    EffectsRenderer.Quad(new Vector3(p.X, p.Y + 0.21f, p.Z), new Vector3(r * 0.45f, 0, 0), new Vector3(0, 0, r * 0.45f));
                }
                if (wetness <= 0f || d < 1f) continue;
                var toEye = new Vector3(view.Eye.X - p.X, 0f, view.Eye.Z - p.Z) / MathF.Max(d, 1f);
                toEye = toEye.LengthSquared() > 1e-6f ? Vector3.Normalize(toEye) : Vector3.UnitZ;
                float length = MathF.Min(14f, d * 0.6f);
                var streak = new Vector3(p.X, p.Y + 0.22f, p.Z) + toEye * (length * 0.5f);
                Rlgl.Color4ub(255, 226, 170, (byte)(200 * fade * wetness));
                EffectsRenderer.Quad(streak, new Vector3(-toEye.Z, 0f, toEye.X) * 0.7f, toEye * (length * 0.5f));
            }
        }
        if (begun) { Rlgl.End(); Rlgl.SetTexture(0); }
    }

    /// <summary>
    /// The lights mirrored on a wet road: a streak on the ground under each lamp, drawn out towards the
    /// viewer the way a rough wet surface smears a reflection (additive blending set by the caller).
    /// </summary>
    public void DrawWetReflections(in CameraView view, uint mask, List<LightComponent> lights, List<Vector3> positions, float wetness, Texture2D soft)
    {
        bool begun = false;
        var eyeGround = new Vector3(view.Eye.X, 0f, view.Eye.Z);
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Intensity <= 0 || (mask & Layers.Mask(l.GameObject.Layer)) == 0) continue;
            var p = positions[i];
            if (p.Y <= 0.05f) continue;
            var foot = new Vector3(p.X, 0.03f, p.Z);
            var toEye = eyeGround - new Vector3(p.X, 0f, p.Z);
            float d = toEye.Length();
            if (d > ReflectionReach || d < 0.5f) continue;
            toEye /= d;
            float length = MathF.Min(2f + p.Y * 3f, d * 0.7f);
            float width = MathF.Max(0.3f, l.LampRadius * 3.5f);
            var centre = foot + toEye * (length * 0.5f);
            if (!view.Frustum.Sphere(centre, length)) continue;
            if (!begun)
            {
                Rlgl.SetTexture(soft.Id);
                Rlgl.Begin(DrawMode.Quads);
                begun = true;
            }
            var c = l.Color;
            float k = Math.Clamp(l.Intensity, 0f, 2f) * Math.Clamp(wetness, 0f, 1f) * Math.Clamp((ReflectionReach - d) / 30f, 0f, 1f);
            Rlgl.Color4ub(c.R, c.G, c.B, (byte)Math.Clamp(110 * k, 0, 255));
            EffectsRenderer.Quad(centre, new Vector3(-toEye.Z, 0f, toEye.X) * width, toEye * (length * 0.5f));
        }
        if (begun) { Rlgl.End(); Rlgl.SetTexture(0); }
    }

    /// <summary>
    /// Drops splashing on the ground round the viewer: each splash slot picks a new place every short
    /// cycle from its number and the cycle, so the splashes need no state (alpha blending set by the caller).
    /// </summary>
    public static void DrawSplashes(in CameraView view, float wetness, double time, float share, Texture2D soft)
    {
        int count = (int)(Splashes * Math.Clamp(wetness, 0f, 1f) * Math.Clamp(share, 0f, 1f));
        if (count == 0) return;
        var ahead = new Vector3(view.Forward.X, 0f, view.Forward.Z);
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        var middle = new Vector3(view.Eye.X, 0f, view.Eye.Z) + ahead * (SplashReach * 0.55f);
        Rlgl.SetTexture(soft.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < count; i++)
        {
            uint h = EffectsRenderer.Hash((uint)i * 7919u + 13u);
            float rate = 2.2f + 1.6f * ((h & 0xFF) / 255f);
            double phase = time * rate + ((h >> 8) & 0xFF) / 255.0;
            uint cycle = (uint)(long)Math.Floor(phase);
            float age = (float)(phase - Math.Floor(phase));
            uint at = EffectsRenderer.Hash(h ^ (cycle * 0x9E3779B9u));
            var p = middle + new Vector3(((at & 0xFFFF) / 65535f * 2f - 1f) * SplashReach * 0.6f, 0.05f,
                ((at >> 16) / 65535f * 2f - 1f) * SplashReach * 0.55f);
            if (!view.Frustum.Sphere(p, 0.5f)) continue;
            float r = 0.08f + 0.32f * age;
            Rlgl.Color4ub(220, 230, 245, (byte)(150 * (1f - age)));
            EffectsRenderer.Quad(p, new Vector3(r, 0, 0), new Vector3(0, 0, r));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A low sun's glare (additive blending set by the caller): a glow round the sun where it is in
    /// sight, and a warm wash over the whole view that grows as the view turns into the sun.
    /// </summary>
    public static void DrawGlare(in CameraView view, in SceneLighting light, float glare, Texture2D soft)
    {
        float facing = Vector3.Dot(view.Forward, light.SunDirection);
        if (glare <= 0f || facing <= 0f) return;
        float distance = MathF.Min(view.Far * 0.85f, 500f);
        var sun = view.Eye + light.SunDirection * distance;
        Rlgl.SetTexture(soft.Id);
        Rlgl.Begin(DrawMode.Quads);
        float size = distance * 0.3f;
        Rlgl.Color4ub(255, 226, 170, (byte)Math.Clamp(230 * glare * facing, 0, 255));
        EffectsRenderer.Quad(sun, view.Right * size, view.Up * size);
        Rlgl.Color4ub(255, 250, 230, (byte)Math.Clamp(255 * glare * facing, 0, 255));
        EffectsRenderer.Quad(sun, view.Right * (size * 0.25f), view.Up * (size * 0.25f));
        // The wash: a quad filling the view just in front of the eye, untextured.
        Rlgl.End();
        Rlgl.SetTexture(0);
        float wash = glare * facing * facing;
        if (wash < 0.02f) return;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 196, 130, (byte)Math.Clamp(90 * wash, 0, 255));
        var front = view.Eye + view.Forward * 1.5f;
        EffectsRenderer.Quad(front, view.Right * 4f, view.Up * 4f);
        Rlgl.End();
    }

    /// <summary>A white rounded square with a short soft edge: a shadow with a crisp outline.</summary>
    private static unsafe Texture2D LoadSharpSpot()
    {
        const int size = 64, channels = 4;
        int total = Ui.MipChain.TotalBytes(size, size, channels);
        var data = (byte*)Raylib.MemAlloc((uint)total);
        var span = new Span<byte>(data, total);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Distance outside a rounded square of half-size 26 with corners of radius 10.
            float dx = MathF.Max(MathF.Abs(x + 0.5f - size / 2f) - 16f, 0f);
            float dy = MathF.Max(MathF.Abs(y + 0.5f - size / 2f) - 16f, 0f);
            float outside = MathF.Sqrt(dx * dx + dy * dy) - 10f;
            byte a = (byte)(255 * Math.Clamp(1f - (outside + 2.5f) / 4f, 0f, 1f));
            int k = (y * size + x) * channels;
            span[k] = span[k + 1] = span[k + 2] = 255;
            span[k + 3] = a;
        }
        return EffectsRenderer.LoadWithMips(data, size);
    }
}
