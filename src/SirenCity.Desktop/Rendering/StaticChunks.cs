using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SirenCity.Engine.Rendering;

namespace SirenCity.Desktop.Rendering;

/// <summary>
/// Merges the static renderers of a scene into one mesh per square cell of the ground, per layer and
/// per opaque/transparent, so the whole city costs a few draw calls. A cell is rebuilt only when the set
/// of active static renderers in it changes (a level's content shown or hidden). A chunk that needs
/// building is built when a camera first looks at it (<see cref="BuildNow"/>); the others a few at a
/// time over the next frames (<see cref="BuildSome"/>), so a new level's first frame builds only the
/// part of the city it shows.
/// </summary>
/// <remarks>
/// Meshes that let their data go once uploaded (<see cref="Engine.Rendering.Mesh.AllowRelease"/>: the
/// city, the same in every level) are merged into chunks of their own, apart from a scene's other
/// statics, and those chunks outlive the scene: parked, not drawn, while a scene does without them (the
/// menu), and drawn again as built when the same meshes come back in the same places (the next level).
/// Once no chunk waits to be built, the meshes merged into them drop their data, and the merger's
/// working lists go back to a small size: a level after the first merges only its own few statics.
/// </remarks>
internal sealed class StaticChunks : IDisposable
{
    public const float CellSize = 100f;

    internal readonly record struct ChunkKey(int X, int Z, int Layer, bool Transparent, float DetailDistance, bool Lasting);

    internal sealed class Chunk
    {
        /// <summary>The chunk's merged meshes, their triangles ordered by the way they look.</summary>
        public readonly List<GpuMesh> Meshes = new(1);
        /// <summary>The ranges of those meshes that look one way each (see <see cref="ChunkPiece"/>).</summary>
        public readonly List<ChunkPiece> Pieces = new(7);
        /// <summary>
        /// The pieces a camera looking straight down can see (the ground, the roofs and the faces that
        /// look no one way), without the walls it sees edge-on and the undersides: what top-down map views
        /// draw, from the same uploaded meshes.
        /// </summary>
        public readonly List<ChunkPiece> PlanPieces = new(3);
        /// <summary>The pieces' indices cut by cells of the ground, each with its own bounds, for choosing lights finer than the chunk.</summary>
        public readonly List<LitSpan> Spans = new(32);
        /// <summary>Indices (into the frame's statics) of the members of a chunk being rebuilt.</summary>
        public readonly List<int> Pending = new();
        public int Members;
        public long Signature;
        public int Seen;
        public long SeenSignature;
        public bool Dirty = true;
        /// <summary>Which build of the chunks made this one's meshes: it changes whenever the chunk is rebuilt.</summary>
        public int Version;
        public Vector3 Min, Max;
        /// <summary>While the chunk waits to be built: the bounds of its members' meshes, which hold all its vertices.</summary>
        public Vector3 PendingMin, PendingMax;
        /// <summary>While the chunk waits to be built: how many vertices its members have.</summary>
        public int PendingVertices;
        public Vector3 Center => Dirty ? (PendingMin + PendingMax) / 2f : (Min + Max) / 2f;
        public float Radius => (Dirty ? PendingMax - PendingMin : Max - Min).Length() / 2f;
        /// <summary>Whether the chunk has anything to draw (once built).</summary>
        public bool HasMembers => Dirty ? Seen > 0 : Members > 0 && !Parked;
        /// <summary>Built of meshes that outlive scenes, and kept for the next scene that shows them (see the class remarks).</summary>
        public bool Lasting;
        /// <summary>A lasting chunk built, but none of its members is in the scene now: kept, not drawn.</summary>
        public bool Parked;
        public ChunkKey Key;
        public int Layer;
        public bool Transparent;
        /// <summary>Above 0: drawn only this near (see MeshRenderer.DetailDistance).</summary>
        public float DetailDistance;
    }

    private readonly Dictionary<ChunkKey, Chunk> chunks = new();
    // Each static renderer's chunk and what it puts in it (see ContentOf).
    private readonly Dictionary<MeshRenderer, (ChunkKey Key, long Content)> keys = new(ReferenceEqualityComparer.Instance);
    // Meshes merged into lasting chunks whose data goes once no chunk waits to be built.
    private readonly List<Mesh> merged = new();
    private readonly List<Chunk> list = new();
    // The merger's working lists: the city's first build fills them to tens of thousands of vertices.
    private const int CityVertices = 65536;
    private readonly List<Vector3> positions = new(CityVertices);
    private readonly List<Vector3> normals = new(CityVertices);
    private readonly List<Rgba> colors = new(CityVertices);
    private readonly List<Vector2> glows = new(CityVertices);
    private readonly List<int> indices = new(CityVertices * 3 / 2);
    private byte[] bucketOf = new byte[CityVertices / 2];

    public IReadOnlyList<Chunk> All => list;
    public int Rebuilds { get; private set; }
    /// <summary>Chunks waiting to be built.</summary>
    public int Waiting { get; private set; }

    /// <summary>
    /// How many vertices of waiting chunks <see cref="BuildSome"/> merges a frame (at least one chunk):
    /// a couple of milliseconds, so the whole city is ready within a few frames of a level opening.
    /// </summary>
    public const int VerticesPerFrame = 48 * 1024;

    // The statics of the frame last synced, which the chunks waiting to be built index into.
    private List<DrawItem> synced = new();

    /// <summary>Brings the chunks in line with this frame's static renderers.</summary>
    public void Sync(List<DrawItem> statics)
    {
        for (int i = 0; i < list.Count; i++) { list[i].Seen = 0; list[i].SeenSignature = 0; }
        bool anyDirty = false;
        for (int i = 0; i < statics.Count; i++)
        {
            var item = statics[i];
            // A renderer keeps its cell (statics do not move); a changed detail distance moves it to another chunk.
            if (!keys.TryGetValue(item.Renderer, out var entry) || entry.Key.DetailDistance != DetailDistanceOf(item.Renderer))
            {
                entry = (KeyOf(item), ContentOf(item));
                keys[item.Renderer] = entry;
            }
            var chunk = ChunkFor(entry.Key);
            chunk.Seen++;
            chunk.SeenSignature += entry.Content;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.Parked = c.Lasting && !c.Dirty && c.Seen == 0 && c.Members > 0;
            if (c.Parked) continue;
            if (c.Dirty || c.Seen != c.Members || c.SeenSignature != c.Signature) { c.Dirty = true; anyDirty = true; }
        }
        synced = statics;
        Waiting = 0;
        if (!anyDirty) return;
        foreach (var chunk in list)
        {
            if (!chunk.Dirty) continue;
            chunk.Pending.Clear();
            chunk.PendingMin = new Vector3(float.MaxValue);
            chunk.PendingMax = new Vector3(float.MinValue);
            chunk.PendingVertices = 0;
        }
        // One walk hands every static of a dirty chunk to it, in frame order (a new scene dirties them all).
        for (int i = 0; i < statics.Count; i++)
        {
            var item = statics[i];
            var chunk = chunks[keys[item.Renderer].Key];
            if (!chunk.Dirty) continue;
            chunk.Pending.Add(i);
            var (min, max) = WorldBounds(item.Mesh.Bounds.Min, item.Mesh.Bounds.Max, item.World);
            chunk.PendingMin = Vector3.Min(chunk.PendingMin, min);
            chunk.PendingMax = Vector3.Max(chunk.PendingMax, max);
            chunk.PendingVertices += item.Mesh.VertexCount;
        }
        foreach (var chunk in list)
        {
            if (!chunk.Dirty) continue;
            // A chunk whose members are all gone only has its meshes freed.
            if (chunk.Seen == 0) { Build(chunk, synced); chunk.Pending.Clear(); }
            else Waiting++;
        }
        if (Waiting == 0 && merged.Count > 0) ReleaseMerged();
    }

    /// <summary>Builds a chunk waiting to be built from the statics of the frame last synced.</summary>
    public void BuildNow(Chunk chunk)
    {
        if (!chunk.Dirty) return;
        if (chunk.Seen > 0) Waiting--;
        Build(chunk, synced);
        chunk.Pending.Clear();
        if (Waiting == 0 && merged.Count > 0) ReleaseMerged();
    }

    /// <summary>
    /// Every chunk is built: the meshes merged into lasting chunks drop their data (each of their
    /// renderers in the scene is merged by now), and the working lists shrink back.
    /// </summary>
    private void ReleaseMerged()
    {
        foreach (var mesh in merged) if (!mesh.Released) mesh.Release();
        merged.Clear();
        Clear();
        positions.Capacity = normals.Capacity = colors.Capacity = glows.Capacity = 0;
        indices.Capacity = sortedIndices.Capacity = 0;
        orderedPositions.Clear(); orderedNormals.Clear(); orderedColors.Clear(); orderedGlows.Clear();
        orderedPositions.Capacity = orderedNormals.Capacity = orderedColors.Capacity = orderedGlows.Capacity = 0;
        bucketOf = [];
        orderedRemap = [];
        orderedFacing = [];
    }

    /// <summary>Builds waiting chunks, in order, up to <see cref="VerticesPerFrame"/> (at least one).</summary>
    public void BuildSome()
    {
        int vertices = 0;
        for (int i = 0; i < list.Count && Waiting > 0 && vertices < VerticesPerFrame; i++)
        {
            var chunk = list[i];
            if (!chunk.Dirty) continue;
            vertices += chunk.PendingVertices;
            BuildNow(chunk);
        }
    }

    /// <summary>The axis-aligned box around a mesh's bounds placed in the world.</summary>
    private static (Vector3 Min, Vector3 Max) WorldBounds(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        var centre = Vector3.Transform((min + max) / 2f, world);
        var half = (max - min) / 2f;
        var extent = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        return (centre - extent, centre + extent);
    }

    private Chunk ChunkFor(ChunkKey key)
    {
        if (!chunks.TryGetValue(key, out var chunk))
        {
            chunk = new Chunk { Key = key, Layer = key.Layer, Transparent = key.Transparent, DetailDistance = key.DetailDistance, Lasting = key.Lasting };
            chunks.Add(key, chunk);
            list.Add(chunk);
        }
        return chunk;
    }

    private static float DetailDistanceOf(MeshRenderer renderer) => MathF.Max(0f, renderer.DetailDistance);

    private static ChunkKey KeyOf(in DrawItem item)
    {
        var centre = Vector3.Transform((item.Mesh.Bounds.Min + item.Mesh.Bounds.Max) / 2f, item.World);
        bool transparent = item.Renderer.Material?.Transparent ?? false;
        return new ChunkKey((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize), item.Layer, transparent,
            DetailDistanceOf(item.Renderer), item.Mesh.Releasable);
    }

    /// <summary>
    /// What a static puts into its chunk, as a number: its mesh (the very object), its place, its
    /// material's colour and glow. A chunk's signature is the sum over its members, so a scene with the
    /// same meshes in the same places (another level in the same city) finds its lasting chunks built,
    /// whatever renderers and materials of its own it shows them with.
    /// </summary>
    private static long ContentOf(in DrawItem item)
    {
        var material = item.Renderer.Material;
        var content = new HashCode();
        content.Add(RuntimeHelpers.GetHashCode(item.Mesh));
        content.Add(item.World);
        content.Add(material?.Color ?? Rgba.White);
        content.Add(LitShader.GlowOf(material));
        return content.ToHashCode() + (1L << 32);
    }

    private void Build(Chunk chunk, List<DrawItem> statics)
    {
        Free(chunk);
        Clear();
        chunk.Min = new Vector3(float.MaxValue);
        chunk.Max = new Vector3(float.MinValue);
        foreach (int i in chunk.Pending)
        {
            var item = statics[i];
            var mesh = item.Mesh;
            if (positions.Count + mesh.VertexCount > NativeMesh.MaxIndexedVertices) Flush(chunk);
            Append(item, chunk);
            if (chunk.Lasting) merged.Add(mesh);
        }
        Flush(chunk);
        chunk.Members = chunk.Seen;
        chunk.Signature = chunk.SeenSignature;
        chunk.Dirty = false;
        if (chunk.Members == 0) { chunk.Min = chunk.Max = Vector3.Zero; }
        Rebuilds++;
        chunk.Version = Rebuilds;
    }

    // Append and the ordering run over every vertex of the city when a level opens, before the code has
    // warmed up: they are compiled optimised straight away.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Append(in DrawItem item, Chunk chunk)
    {
        var mesh = item.Mesh;
        var world = item.World;
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var material = item.Renderer.Material;
        var tint = material?.Color ?? Rgba.White;
        var glow = LitShader.GlowOf(material);
        int baseIndex = positions.Count;
        var points = mesh.Positions;
        var facing = mesh.Normals;
        var shades = mesh.Colors;
        for (int v = 0; v < points.Length; v++)
        {
            var p = Vector3.Transform(points[v], world);
            positions.Add(p);
            chunk.Min = Vector3.Min(chunk.Min, p);
            chunk.Max = Vector3.Max(chunk.Max, p);
            var n = Vector3.TransformNormal(facing[v], normalMatrix);
            normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            colors.Add(Multiply(shades?[v] ?? Rgba.White, tint));
            glows.Add(glow);
        }
        var ix = mesh.Indices;
        for (int i = 0; i < ix.Length; i++) indices.Add(baseIndex + ix[i]);
    }

    private void Flush(Chunk chunk)
    {
        if (indices.Count > 0)
        {
            SortByFacing(chunk.Spans);
            OrderVerticesByFacing();
            // One upload; a piece per way the faces look is a range of it, which a camera skips when
            // all its faces look away.
            var mesh = NativeMesh.Upload(
                CollectionsMarshal.AsSpan(orderedPositions), CollectionsMarshal.AsSpan(orderedNormals), CollectionsMarshal.AsSpan(orderedColors),
                CollectionsMarshal.AsSpan(orderedGlows), CollectionsMarshal.AsSpan(sortedIndices));
            chunk.Meshes.Add(mesh);
            for (int f = 0; f < FacingCount; f++)
            {
                int coarse = bucketCounts[2 * f], fine = bucketCounts[2 * f + 1];
                if (coarse + fine == 0) continue;
                int firstSpan = bucketSpans[2 * f];
                var piece = new ChunkPiece(mesh, (Facing)f, facingPlanes[f], bucketStarts[2 * f] * 3, (coarse + fine) * 3, coarse * 3,
                    firstSpan, bucketSpans[2 * f + 2] - firstSpan, bucketSpans[2 * f + 1] - firstSpan);
                chunk.Pieces.Add(piece);
                if (piece.SeenFromAbove) chunk.PlanPieces.Add(piece);
            }
        }
        Clear();
    }

    /// <summary>
    /// Triangles thinner than this (metres, the least height across them) that do not glow are fine
    /// detail: kerbs, lane lines, the sides of lamp heads. Each piece holds them after
    /// the rest, so a far view draws the piece without them (<see cref="ChunkPiece.CoarseCount"/>).
    /// Glowing ones are kept: a lit window or lamp shows at night however far it is.
    /// </summary>
    public const float FineDetail = 0.35f;

    private const int FacingCount = (int)Facing.Down + 1;
    // Triangles are sorted into a bucket per facing and fineness: facing f's coarse ones in 2f, its fine ones in 2f + 1.
    private readonly int[] bucketCounts = new int[2 * FacingCount];
    private readonly int[] bucketStarts = new int[2 * FacingCount];
    private readonly int[] bucketFill = new int[2 * FacingCount];
    // Where each bucket's spans start in the chunk's span list (and, last, where the mesh's end).
    private readonly int[] bucketSpans = new int[2 * FacingCount + 1];
    private readonly float[] facingPlanes = new float[FacingCount];
    private readonly List<int> sortedIndices = new(32768);
    private readonly NearestFirst nearestFirst = new();
    private readonly LightCells lightCells = new();

    /// <summary>
    /// Orders the triangles by the way their faces look (from their winding, as the rasteriser culls
    /// them), each facing's coarse triangles before its fine ones, and finds each facing's plane (see
    /// ChunkPiece): a counting sort, in two passes. Then each of those runs is put nearest first
    /// (<see cref="NearestFirst"/>) and grouped by cells of the ground, a span each added to spans
    /// (<see cref="LightCells"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortByFacing(List<LitSpan> spans)
    {
        int triangles = indices.Count / 3;
        if (bucketOf.Length < triangles) bucketOf = new byte[triangles * 2];
        Array.Clear(bucketCounts);
        for (int f = 0; f < FacingCount; f++)
            facingPlanes[f] = ChunkPiece.LooksPositive((Facing)f) ? float.MaxValue : float.MinValue;
        for (int t = 0; t < triangles; t++)
        {
            int ia = indices[3 * t];
            Vector3 a = positions[ia], b = positions[indices[3 * t + 1]], c = positions[indices[3 * t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            var facing = ChunkPiece.FacingOf(cross, a.Y);
            int f = (int)facing;
            int bucket = 2 * f + (IsFine(cross, a, b, c, glows[ia]) ? 1 : 0);
            bucketOf[t] = (byte)bucket;
            bucketCounts[bucket]++;
            if (facing == Facing.Mixed) continue;
            float along = ChunkPiece.Along(facing, a);
            facingPlanes[f] = ChunkPiece.LooksPositive(facing) ? MathF.Min(facingPlanes[f], along) : MathF.Max(facingPlanes[f], along);
        }
        int start = 0;
        for (int k = 0; k < bucketCounts.Length; k++) { bucketStarts[k] = start; bucketFill[k] = start; start += bucketCounts[k]; }
        facingPlanes[(int)Facing.Mixed] = 0f;
        sortedIndices.Clear();
        CollectionsMarshal.SetCount(sortedIndices, indices.Count);
        var sorted = CollectionsMarshal.AsSpan(sortedIndices);
        for (int t = 0; t < triangles; t++)
        {
            int at = 3 * bucketFill[bucketOf[t]]++;
            sorted[at] = indices[3 * t];
            sorted[at + 1] = indices[3 * t + 1];
            sorted[at + 2] = indices[3 * t + 2];
        }
        var points = CollectionsMarshal.AsSpan(positions);
        for (int k = 0; k < bucketCounts.Length; k++)
        {
            var run = sorted.Slice(3 * bucketStarts[k], 3 * bucketCounts[k]);
            nearestFirst.Order((Facing)(k / 2), points, run);
            bucketSpans[k] = spans.Count;
            lightCells.Order((Facing)(k / 2), points, run, 3 * bucketStarts[k], spans);
        }
        bucketSpans[bucketCounts.Length] = spans.Count;
    }

    /// <summary>Whether a triangle is fine detail: thinner than <see cref="FineDetail"/> across (twice its area over its longest side) and not glowing.</summary>
    private static bool IsFine(Vector3 cross, Vector3 a, Vector3 b, Vector3 c, Vector2 glow)
    {
        if (glow.X > 0f || glow.Y > 0f) return false;
        float longest = MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a)));
        // Twice the area is the cross product's length: thinner than FineDetail when that is under FineDetail times the longest side.
        return cross.LengthSquared() < FineDetail * FineDetail * longest;
    }

    private readonly List<Vector3> orderedPositions = new(16384);
    private readonly List<Vector3> orderedNormals = new(16384);
    private readonly List<Rgba> orderedColors = new(16384);
    private readonly List<Vector2> orderedGlows = new(16384);
    private int[] orderedRemap = new int[16384];
    private Facing[] orderedFacing = new Facing[16384];

    /// <summary>
    /// Lays the vertices out in the order of the sorted triangles, so each facing's range uses one
    /// compact run of vertices (a driver shades the whole run a range spans); a vertex shared by two
    /// facings is copied for the second.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void OrderVerticesByFacing()
    {
        orderedPositions.Clear(); orderedNormals.Clear(); orderedColors.Clear(); orderedGlows.Clear();
        if (orderedRemap.Length < positions.Count) { orderedRemap = new int[positions.Count * 2]; orderedFacing = new Facing[positions.Count * 2]; }
        Array.Fill(orderedRemap, -1, 0, positions.Count);
        var sorted = CollectionsMarshal.AsSpan(sortedIndices);
        for (int f = 0; f < FacingCount; f++)
        {
            var facing = (Facing)f;
            int end = 3 * (bucketStarts[2 * f] + bucketCounts[2 * f] + bucketCounts[2 * f + 1]);
            for (int i = 3 * bucketStarts[2 * f]; i < end; i++)
            {
                int v = sorted[i];
                if (orderedRemap[v] < 0 || orderedFacing[v] != facing)
                {
                    orderedRemap[v] = orderedPositions.Count;
                    orderedFacing[v] = facing;
                    orderedPositions.Add(positions[v]);
                    orderedNormals.Add(normals[v]);
                    orderedColors.Add(colors[v]);
                    orderedGlows.Add(glows[v]);
                }
                sorted[i] = orderedRemap[v];
            }
        }
    }

    private void Clear()
    {
        positions.Clear(); normals.Clear(); colors.Clear(); glows.Clear(); indices.Clear(); sortedIndices.Clear();
    }

    internal static Rgba Multiply(Rgba a, Rgba b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private static void Free(Chunk chunk)
    {
        foreach (var m in chunk.Meshes) m.Unload();
        chunk.Meshes.Clear();
        chunk.Pieces.Clear();
        chunk.PlanPieces.Clear();
        chunk.Spans.Clear();
    }

    /// <summary>
    /// A scene change: the scene's own chunks and every chunk not built yet are dropped, the lasting
    /// chunks built stay for the scenes after (parked by the next <see cref="Sync"/> while they show nothing).
    /// </summary>
    public void Reset()
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.Lasting && !c.Dirty && c.Members > 0) continue;
            Free(c);
            chunks.Remove(c.Key);
            list.RemoveAt(i);
        }
        keys.Clear();
        Waiting = 0;
    }

    public void Dispose()
    {
        foreach (var c in list) Free(c);
        chunks.Clear();
        keys.Clear();
        list.Clear();
        merged.Clear();
        Waiting = 0;
    }
}
