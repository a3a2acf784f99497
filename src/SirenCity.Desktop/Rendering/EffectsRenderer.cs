/*
 * Steps particle effects and draws them with blob shadows, rain, lamp glows and wet-weather
 * effects as camera-facing or ground quads and lines. Simulate advances a ParticleSim for each
 * emitter that is not rain, keeping those whose emitter has gone as orphans until they empty. Draw
 * reads that state without changing it, so several camera passes can follow one Simulate. It lays
 * shadows first, then alpha-blended particles and rain, then additive light. Most quads share the
 * soft dot texture, which the constructor uploads and Dispose unloads, so both need a live
 * graphics context.
 */
using System.Numerics;
using Raylib_cs;
using SirenCity.Engine.Rendering;
using SirenCity.Engine.Scenes;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// Simulates and draws the cheap camera-facing effects in a few batched draws: blob shadows, particle
/// effects, lamp glows and rain. Everything goes through raylib's immediate-mode batch, one texture and
/// blend state at a time.
/// </summary>
internal sealed class EffectsRenderer : IDisposable
{
    /// <summary>
    /// Keyed by identity, so two emitters never share a simulation even if they compare equal. A
    /// sim is in just one of sims, orphans and spare at a time, and is cleared before it goes into
    /// spare.
    /// </summary>
    private readonly Dictionary<ParticleEmitter, ParticleSim> sims = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleEmitter> gone = new();
    private readonly List<(ParticleSim Sim, float Age)> orphans = new();
    private readonly HashSet<ParticleEmitter> seen = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<ParticleSim> spare = new();
    /// <summary>
    /// Distances from the eye, in world units: a particle is invisible at NearFadeStart or closer
    /// and has its full alpha from NearFadeEnd on.
    /// </summary>
    private const float NearFadeStart = 1f, NearFadeEnd = 3.5f;
    private int nextSeed = 1;
    private Texture2D soft;
    private readonly WeatherEffects weather = new();

    public EffectsRenderer()
    {
        soft = LoadSoftDot();
    }

    /// <summary>
    /// A white dot fading out to its edge, with its mipmaps made here (see MipChain): asking the driver
    /// for them costs a shader compile at start-up on a software rasteriser.
    /// </summary>
    private static unsafe Texture2D LoadSoftDot()
    {
        const int size = 64, channels = 4;
        var img = Raylib.GenImageGradientRadial(size, size, 0f, Color.White, new Color(255, 255, 255, 0));
        int total = Ui.MipChain.TotalBytes(size, size, channels);
        var data = (byte*)Raylib.MemAlloc((uint)total);
        // Only the first level is copied, 64 * 64 * 4 = 16384 bytes; the rest of the buffer stays
        // uninitialised until LoadWithMips fills it from this level.
        Buffer.MemoryCopy(img.Data, data, total, size * size * channels);
        Raylib.UnloadImage(img);
        return LoadWithMips(data, size);
    }

    /// <summary>A square RGBA texture from pixels (the first level of <paramref name="data"/>, room for the rest after it), its mipmaps made here.</summary>
    internal static unsafe Texture2D LoadWithMips(byte* data, int size)
    {
        const int channels = 4;
        int total = Ui.MipChain.TotalBytes(size, size, channels);
        Ui.MipChain.Fill(new Span<byte>(data, total), size, size, channels);
        var image = new Image { Data = data, Width = size, Height = size, Mipmaps = Ui.MipChain.Levels(size, size), Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public int ActiveEffects => sims.Count + orphans.Count;

    /// <summary>Steps every particle effect once per frame with the game's clock (frozen while time stands still).</summary>
    public void Simulate(List<ParticleEmitter> emitters, double now, float dt)
    {
        seen.Clear();
        for (int i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            // Rain keeps no simulation; DrawRain works its drops out from the time alone.
            if (e.Kind == ParticleKind.Rain) continue;
            seen.Add(e);
            if (!sims.TryGetValue(e, out var sim))
            {
                // A recycled sim keeps the seed it was made with; a new seed is used only when
                // spare is empty, so effects running side by side do not repeat one another.
                sim = spare.Count > 0 ? spare.Pop() : new ParticleSim(nextSeed++);
                sims.Add(e, sim);
            }
            sim.Step(e, e.Transform.Position, e.GameObject.Layer, now, dt);
        }
        // Emitters not seen this frame are gathered first and moved afterwards, so sims is not
        // changed while its keys are being walked. An emitter that comes back later gets another
        // sim, while its old particles finish as an orphan.
        gone.Clear();
        foreach (var e in sims.Keys) if (!seen.Contains(e)) gone.Add(e);
        foreach (var e in gone)
        {
            orphans.Add((sims[e], 0f));
            sims.Remove(e);
        }
        // Walks backwards because RemoveAt shifts the later entries down, and those have already
        // been handled. Stepping with a null emitter, at the last position and layer, lets the
        // remaining particles play out. Age grows by dt, so the 12-second limit stands still while
        // the game's clock does.
        for (int i = orphans.Count - 1; i >= 0; i--)
        {
            var (sim, age) = orphans[i];
            sim.Step(null, sim.LastPosition, sim.Layer, now, dt);
            if (sim.Count == 0 || age > 12f)
            {
                orphans.RemoveAt(i);
                sim.Clear();
                spare.Push(sim);
            }
            else orphans[i] = (sim, age + dt);
        }
    }

    /// <summary>Drops every effect (scene change).</summary>
    public void Reset()
    {
        foreach (var sim in sims.Values) { sim.Clear(); spare.Push(sim); }
        foreach (var (sim, _) in orphans) { sim.Clear(); spare.Push(sim); }
        sims.Clear();
        orphans.Clear();
    }

    /// <summary>Draws the effects visible to one camera pass (3D matrices already set).</summary>
    /// <summary>Blob shadows under cars are drawn (graphics quality medium and high).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Share of particles and rain drops drawn, 0..1 (graphics quality).</summary>
    public float ParticleShare { get; set; } = 1f;

    public void Draw(in CameraView view, uint mask, FrameScene frame, double time, in SceneLighting light)
    {
        // Vertices wait in raylib's batch and take the state in force when it is flushed. What was
        // queued before must therefore go out before culling and depth writes are turned off, and
        // the effects must be flushed at the end before these are turned on again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Without depth writes, overlapping transparent quads do not cut holes in each other. The
        // depth test is left alone here.
        Rlgl.DisableDepthMask();

        if (Shadows)
        {
            if (light.SunShadows) weather.DrawSunShadows(view, mask, frame.Shadows, light);
            else DrawShadows(view, mask, frame.Shadows);
        }
        Raylib.BeginBlendMode(BlendMode.Alpha);
        DrawParticles(view, mask, ParticleLook.Soft);
        DrawParticles(view, mask, ParticleLook.Debris);
        DrawRain(view, mask, frame.Emitters, time, ParticleShare);
        if (light.Wetness > 0f) WeatherEffects.DrawSplashes(view, light.Wetness, time, ParticleShare, soft);
        Raylib.EndBlendMode();

        // Additive light comes after the alpha-blended layers, so glows brighten the smoke and
        // rain already drawn instead of being covered by them.
        Raylib.BeginBlendMode(BlendMode.Additive);
        if (light.LampsLit) weather.DrawLampPools(view, frame.GroundLights, light.Night, light.LampGlow, light.Wetness, soft);
        if (light.Wetness > 0f) weather.DrawWetReflections(view, mask, frame.Lights, frame.LightPositions, light.Wetness, soft);
        DrawParticles(view, mask, ParticleLook.Glow);
        DrawLamps(view, mask, frame.Lights, frame.LightPositions);
        DrawStreaks(view, mask);
        if (light.Glare > 0f) WeatherEffects.DrawGlare(view, light, light.Glare, soft);
        Raylib.EndBlendMode();

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static bool Visible(uint mask, int layer) => (mask & Layers.Mask(layer)) != 0;

    private void DrawShadows(in CameraView view, uint mask, List<DrawItem> shadows)
    {
        if (shadows.Count == 0) return;
        Rlgl.SetTexture(soft.Id);
        Rlgl.Begin(DrawMode.Quads);
        // Alpha 150 of 255 makes the middle of a shadow about 59% black, and the soft dot's own
        // alpha fades it to nothing at the edge.
        Rlgl.Color4ub(0, 0, 0, 150);
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!Visible(mask, s.Layer)) continue;
            ShadowQuad(s, out var centre, out var ax, out var az);
            // The sum of the two half sides is at least the distance to any corner, so this sphere
            // holds the whole quad and cannot cull a visible shadow.
            if (!view.Frustum.Sphere(centre, ax.Length() + az.Length())) continue;
            Quad(centre, ax, az);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where an object's blob shadow lies: the footprint of its bounds, a little larger, laid on the ground under it (centre and half sides).</summary>
    internal static void ShadowQuad(in DrawItem item, out Vector3 centre, out Vector3 ax, out Vector3 az)
    {
        var (min, max) = item.Mesh.Bounds;
        var w = item.World;
        // Starts from the middle of the bounds' underside in model space, then lifts it 0.04 in
        // world space to keep it from flickering against the ground. Exact half sides would use
        // 0.5; with 0.62 a box 2 wide gets a half side of 1.24. Clearing Y on both sides keeps the
        // shadow level when the object tilts.
        centre = Vector3.Transform(new Vector3((min.X + max.X) / 2, min.Y, (min.Z + max.Z) / 2), w);
        centre.Y += 0.04f;
        ax = Vector3.TransformNormal(new Vector3((max.X - min.X) * 0.62f, 0, 0), w);
        az = Vector3.TransformNormal(new Vector3(0, 0, (max.Z - min.Z) * 0.62f), w);
        ax.Y = 0; az.Y = 0;
    }

    private void DrawParticles(in CameraView view, uint mask, ParticleLook look)
    {
        // Shared by reference across the sims, so the first particle that passes opens the batch,
        // later ones join it, and a look with nothing to show issues no draw at all.
        bool begun = false;
        foreach (var sim in sims.Values) DrawSim(view, mask, sim, look, ref begun);
        foreach (var (sim, _) in orphans) DrawSim(view, mask, sim, look, ref begun);
        if (begun) { Rlgl.End(); Rlgl.SetTexture(0); }
    }

    private void DrawSim(in CameraView view, uint mask, ParticleSim sim, ParticleLook look, ref bool begun)
    {
        if (sim.Count == 0 || !Visible(mask, sim.Layer)) return;
        // The whole effect is tested as one sphere around its last position, so an effect whose
        // particles travel further than 40 from there would need a larger radius.
        if (!view.Frustum.Sphere(sim.LastPosition, 40f)) return;
        var ps = sim.Particles;
        // The share test below goes by the particle's index, counting all looks. At a share of
        // 0.5, index 0 gives 0 and 0 and is skipped, index 1 gives 1 and 0 and is drawn, so every
        // second index is kept, and the same ones each frame.
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            if (p.Look != look) continue;
            // A lower quality draws an even share of the particles.
            if (ParticleShare < 1f && (int)((i + 1) * ParticleShare) == (int)(i * ParticleShare)) continue;
            if (!begun)
            {
                Rlgl.SetTexture(look == ParticleLook.Debris ? Rlgl.GetTextureIdDefault() : soft.Id);
                Rlgl.Begin(DrawMode.Quads);
                begun = true;
            }
            var c = p.Color;
            // Fade what comes right up to the lens: a particle a metre away fills the screen.
            float near = Vector3.DistanceSquared(p.Position, view.Eye);
            // At a distance of 2.25 the fade is (2.25 - 1) / 2.5 = 0.5. Comparing squares first
            // spares distant particles the square root.
            float fade = near >= NearFadeEnd * NearFadeEnd ? 1f : Math.Clamp((MathF.Sqrt(near) - NearFadeStart) / (NearFadeEnd - NearFadeStart), 0f, 1f);
            if (fade <= 0f) continue;
            Rlgl.Color4ub(c.R, c.G, c.B, (byte)(c.A * fade));
            float half = p.Size * 0.5f;
            // Turns the camera's right and up axes by the particle's angle within the screen
            // plane; both results keep the length half, so the quad stays square.
            float cos = MathF.Cos(p.Angle) * half, sin = MathF.Sin(p.Angle) * half;
            var r = view.Right * cos + view.Up * sin;
            var u = view.Up * cos - view.Right * sin;
            Quad(p.Position, r, u);
        }
    }

    private void DrawStreaks(in CameraView view, uint mask)
    {
        bool begun = false;
        foreach (var sim in sims.Values) Streaks(view, mask, sim, ref begun);
        foreach (var (sim, _) in orphans) Streaks(view, mask, sim, ref begun);
        if (begun) Rlgl.End();
    }

    private static void Streaks(in CameraView view, uint mask, ParticleSim sim, ref bool begun)
    {
        if (sim.Count == 0 || !Visible(mask, sim.Layer) || !view.Frustum.Sphere(sim.LastPosition, 40f)) return;
        var ps = sim.Particles;
        for (int i = 0; i < ps.Length; i++)
        {
            ref readonly var p = ref ps[i];
            if (p.Look != ParticleLook.Streak) continue;
            if (!begun) { Rlgl.Begin(DrawMode.Lines); begun = true; }
            var c = p.Color;
            // The tail lies where the particle was a moment ago, fading to zero alpha. A size of
            // 0.1 gives 0.03 + 0.02 = 0.05 seconds, which is 0.5 units long at a speed of 10.
            var tail = p.Position - p.Velocity * (0.03f + p.Size * 0.2f);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.Position.X, p.Position.Y, p.Position.Z);
            Rlgl.Color4ub(c.R, c.G, c.B, 0);
            Rlgl.Vertex3f(tail.X, tail.Y, tail.Z);
        }
    }

    /// <summary>
    /// The positions list runs parallel to lights: entry i of one belongs to entry i of the other.
    /// </summary>
    private void DrawLamps(in CameraView view, uint mask, List<LightComponent> lights, List<Vector3> positions)
    {
        bool begun = false;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.LampRadius <= 0 || !Visible(mask, l.GameObject.Layer)) continue;
            var pos = positions[i];
            float halo = l.LampRadius * 7f;
            if (!view.Frustum.Sphere(pos, halo)) continue;
            if (!begun)
            {
                Rlgl.SetTexture(soft.Id);
                Rlgl.Begin(DrawMode.Quads);
                begun = true;
            }
            var c = l.Color;
            // Intensity scales only the wide halo's alpha: 1 gives 150, and anything from 1.7 up
            // reaches 255. The smaller core is drawn at full alpha, in the lamp's colour pulled
            // 55% towards white.
            float k = Math.Clamp(l.Intensity, 0f, 2f);
            Rlgl.Color4ub(c.R, c.G, c.B, (byte)Math.Clamp(150 * k, 0, 255));
            Quad(pos, view.Right * halo, view.Up * halo);
            var core = Rgba.Lerp(c, Rgba.White, 0.55f);
            Rlgl.Color4ub(core.R, core.G, core.B, 255);
            float r = l.LampRadius * 2.2f;
            Quad(pos, view.Right * r, view.Up * r);
        }
        if (begun) { Rlgl.End(); Rlgl.SetTexture(0); }
    }

    /// <summary>
    /// Rain as falling streaks inside the emitter's box. Each drop's place comes from its index, so the
    /// rain needs no per-drop state and costs one line batch.
    /// </summary>
    private static void DrawRain(in CameraView view, uint mask, List<ParticleEmitter> emitters, double time, float share)
    {
        for (int e = 0; e < emitters.Count; e++)
        {
            var em = emitters[e];
            if (em.Kind != ParticleKind.Rain || !Visible(mask, em.GameObject.Layer)) continue;
            var centre = em.Transform.Position;
            var area = Vector3.Max(em.Area, new Vector3(1f));
            // Area holds half extents, at least 1 each. Without a Burst the count follows the
            // ground covered: 20 by 20 gives 640 drops, kept within 300 to 8000. The quality share
            // is applied afterwards and leaves at least one drop.
            int drops = em.Burst > 0 ? Math.Min(em.Burst, 12000) : Math.Clamp((int)(area.X * area.Z * 1.6f), 300, 8000);
            drops = Math.Max(1, (int)(drops * Math.Clamp(share, 0f, 1f)));
            // Rain falls fast: a slow default speed meant for smoke is raised to a shower's.
            float speed = em.Speed >= 6f ? em.Speed : 18f;
            var wind = new Vector3(1.2f, 0f, 0.6f);
            var fall = new Vector3(wind.X, -speed, wind.Z);
            var streak = Vector3.Normalize(fall) * Math.Clamp(speed * 0.045f, 0.4f, 1.2f);
            var c = em.StartColor;
            float height = area.Y * 2f;
            Rlgl.Begin(DrawMode.Lines);
            for (int i = 0; i < drops; i++)
            {
                // The hash's low half places the drop along X and its high half along Z; hashing
                // again gives its starting phase and a speed factor from 0.85 to 1.15. With no
                // frame-dependent input, a drop keeps its column from frame to frame.
                uint h = Hash((uint)i);
                float hx = (h & 0xFFFF) / 65535f;
                float hz = (h >> 16) / 65535f;
                uint h2 = Hash(h);
                float phase = (h2 & 0xFFFF) / 65535f;
                float speedMul = 0.85f + 0.3f * ((h2 >> 16) / 65535f);
                // The fraction of the box already fallen, wrapping from the bottom back to the
                // top. It is worked out in double, since a float would lose the fraction as time
                // grows. Multiplied by height / speed it becomes seconds of fall, which the wind
                // turns into sideways drift.
                float fallen = (float)((phase + time * speed * speedMul / height) % 1.0);
                var p = new Vector3(
                    centre.X + (hx * 2f - 1f) * area.X + wind.X * fallen * height / speed,
                    centre.Y + area.Y - fallen * height,
                    centre.Z + (hz * 2f - 1f) * area.Z + wind.Z * fallen * height / speed);
                var toDrop = p - view.Eye;
                // Skips drops behind the camera or less than 0.5 in front of it, where a streak
                // would cross the lens.
                if (Vector3.Dot(toDrop, view.Forward) < 0.5f) continue;
                Rlgl.Color4ub(c.R, c.G, c.B, 0);
                Rlgl.Vertex3f(p.X - streak.X, p.Y - streak.Y, p.Z - streak.Z);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
    }

    /// <summary>
    /// A fixed integer scramble whose multiplications rely on wrapping at 32 bits. Changing a
    /// constant moves every raindrop.
    /// </summary>
    internal static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return x;
    }

    /// <summary>
    /// Emits four corners around c, from -r+u counter-clockwise as seen with r to the right and u
    /// up. Ground shadows pass X and Z sides, which run the other way from above, so backface
    /// culling must be off. The caller sets texture and colour and has a Quads batch open.
    /// </summary>
    internal static void Quad(Vector3 c, Vector3 r, Vector3 u)
    {
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - r.X + u.X, c.Y - r.Y + u.Y, c.Z - r.Z + u.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - r.X - u.X, c.Y - r.Y - u.Y, c.Z - r.Z - u.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + r.X - u.X, c.Y + r.Y - u.Y, c.Z + r.Z - u.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + r.X + u.X, c.Y + r.Y + u.Y, c.Z + r.Z + u.Z);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(soft);
        weather.Dispose();
    }
}
