using SirenCity.Engine.Hosting;
using SirenCity.Engine.Rendering;

namespace SirenCity.Engine.Scenes;

/// <summary>
/// A set of root objects with name and tag indices. A scene is built whole by its builder and then goes
/// live, which awakes and enables its active objects. The engine also keeps one keep-alive scene for
/// objects that survive loads.
/// </summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    private readonly Dictionary<string, List<GameObject>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);

    internal Scene(GameEngine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameEngine Engine { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Skybox, fog and ambient light of this scene.</summary>
    public RenderSettings Render { get; } = new();

    /// <summary>True while the scene is the running one (or the keep-alive scene).</summary>
    public bool IsLive { get; internal set; }

    /// <summary>Creates a root object.</summary>
    public GameObject Create(string name)
    {
        var o = CreateDetached(name);
        roots.Add(o);
        return o;
    }

    internal GameObject CreateDetached(string name)
    {
        var o = new GameObject(this, name);
        Index(o);
        return o;
    }

    internal void Index(GameObject o)
    {
        Add(byName, o.Name, o);
        Add(byTag, o.Tag, o);
    }

    internal void Unindex(GameObject o)
    {
        Remove(byName, o.Name, o);
        Remove(byTag, o.Tag, o);
    }

    internal void IndexTree(GameObject o)
    {
        Index(o);
        foreach (var c in o.children) IndexTree(c);
    }

    internal void UnindexTree(GameObject o)
    {
        Unindex(o);
        foreach (var c in o.children) UnindexTree(c);
    }

    private static void Add(Dictionary<string, List<GameObject>> map, string key, GameObject o)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<GameObject>(1);
        list.Add(o);
    }

    private static void Remove(Dictionary<string, List<GameObject>> map, string key, GameObject o)
    {
        if (map.TryGetValue(key, out var list)) list.Remove(o);
    }

    /// <summary>First active object with this exact name, or null.</summary>
    public GameObject? Find(string name)
    {
        if (!byName.TryGetValue(name, out var list)) return null;
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) into.Add(list[i]);
    }

    /// <summary>Every object of the scene, depth first in child order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.children.Count - 1; i >= 0; i--) stack.Push(o.children[i]);
        }
    }
}
