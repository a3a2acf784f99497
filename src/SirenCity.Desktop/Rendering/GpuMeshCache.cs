namespace SirenCity.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, uploaded once per mesh instance and shared by every renderer that uses
/// it. After a scene change, meshes the new scene has not drawn are released.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private sealed class Entry
    {
        public GpuMesh Gpu;
        public long LastUsedFrame;
    }

    private readonly Dictionary<Engine.Rendering.Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Rendering.Mesh> releasing = new();
    private long frame;

    public int Count => entries.Count;
    public int Uploads { get; private set; }

    public void BeginFrame() => frame++;

    /// <summary>True when the mesh is already on the GPU.</summary>
    public bool Has(Engine.Rendering.Mesh mesh) => entries.ContainsKey(mesh);

    public GpuMesh Get(Engine.Rendering.Mesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Gpu = NativeMesh.Upload(mesh.Positions, mesh.Normals, mesh.Colors, default, mesh.Indices) };
            entries.Add(mesh, e);
            Uploads++;
        }
        e.LastUsedFrame = frame;
        return e.Gpu;
    }

    /// <summary>Frees the meshes not drawn since <paramref name="sinceFrame"/> (called a little after a scene change).</summary>
    public void ReleaseUnusedSince(long sinceFrame)
    {
        releasing.Clear();
        foreach (var (mesh, e) in entries) if (e.LastUsedFrame < sinceFrame) releasing.Add(mesh);
        foreach (var mesh in releasing)
        {
            entries[mesh].Gpu.Unload();
            entries.Remove(mesh);
        }
    }

    public long Frame => frame;

    public void Dispose()
    {
        foreach (var e in entries.Values) e.Gpu.Unload();
        entries.Clear();
    }
}
