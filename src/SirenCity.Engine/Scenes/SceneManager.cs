using SirenCity.Engine.Hosting;

namespace SirenCity.Engine.Scenes;

/// <summary>
/// Scenes registered by build index and name, built in code. A synchronous load takes effect after the
/// running handler, at the scene-load stage of the frame; a background load builds the new scene at
/// the end of this frame while the old one keeps running, and swaps them at the next frame's stage.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> byIndex = new();
    private (int Index, bool Background)? pending;
    private Scene? prepared;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        KeepAlive = new Scene(engine, "KeepAlive", -1) { IsLive = true };
        Active = new Scene(engine, "Empty", -1) { IsLive = true };
    }

    public Scene Active { get; private set; }
    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene KeepAlive { get; }
    public int LoadCount { get; private set; }
    public bool IsLoadPending => pending != null || prepared != null;

    public void Register(int buildIndex, string name, Action<Scene> build) => byIndex[buildIndex] = (name, build);

    public int IndexOf(string name)
    {
        foreach (var (index, entry) in byIndex) if (entry.Name == name) return index;
        return -1;
    }

    public void LoadScene(int buildIndex) => Request(buildIndex, background: false);
    public void LoadScene(string name) => Request(IndexOf(name), background: false);
    public void LoadSceneAsync(int buildIndex) => Request(buildIndex, background: true);
    public void LoadSceneAsync(string name) => Request(IndexOf(name), background: true);

    private void Request(int index, bool background)
    {
        if (!byIndex.ContainsKey(index))
        {
            engine.Log.Error($"Scene {index} is not registered.");
            return;
        }
        pending = (index, background);
    }

    /// <summary>Moves a root object (or the root of the given object) into the keep-alive scene.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        if (root.Scene == KeepAlive) return;
        root.Scene.roots.Remove(root);
        root.MoveToScene(KeepAlive);
        KeepAlive.roots.Add(root);
    }

    /// <summary>Loads a scene at once (used at start-up and by tests before the first frame).</summary>
    public void LoadNow(int buildIndex)
    {
        pending = null;
        prepared = null;
        Swap(Build(buildIndex));
    }

    internal void ApplyPending()
    {
        if (prepared != null)
        {
            var next = prepared;
            prepared = null;
            Swap(next);
        }
        if (pending is { } p)
        {
            pending = null;
            if (p.Background) prepared = Build(p.Index);
            else Swap(Build(p.Index));
        }
    }

    private Scene Build(int index)
    {
        var (name, build) = byIndex[index];
        var scene = new Scene(engine, name, index);
        build(scene);
        return scene;
    }

    private void Swap(Scene next)
    {
        var old = Active;
        old.IsLive = false;
        engine.UnloadScene(old);
        Active = next;
        LoadCount++;
        engine.ActivateScene(next);
    }
}
