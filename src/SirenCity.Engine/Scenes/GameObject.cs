using SirenCity.Engine.Hosting;

namespace SirenCity.Engine.Scenes;

/// <summary>
/// A scene object: name, tag, layer, active flag, ordered children, a transform and components.
/// Created through <see cref="Scene.Create"/> or <see cref="GameObject.CreateChild"/>.
/// </summary>
public sealed class GameObject
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string Untagged = "Untagged";

    private string name;
    private string tag = Untagged;
    private bool activeSelf = true;
    internal readonly List<Component> components = new(4);
    internal readonly List<GameObject> children = new(2);
    internal bool destroyed;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        this.name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; internal set; }
    public GameEngine Engine => Scene.Engine;
    public Transform Transform { get; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public int ChildCount => children.Count;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Layer number (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => layer;
        set { if (layer == value) return; layer = value; Touch(); }
    }

    private int layer;

    /// <summary>
    /// Changes whenever something in this object's subtree changes that decides what is drawn and where:
    /// a local pose, the active flag, the layer, a child or component added, removed, enabled or disabled,
    /// a mesh or a renderer's kind. A frame's renderer walks a subtree again only when it changed.
    /// </summary>
    public int SubtreeVersion { get; private set; }

    /// <summary>Marks this object's subtree, and so every ancestor's, as changed (see <see cref="SubtreeVersion"/>).</summary>
    internal void Touch()
    {
        for (var o = this; o != null; o = o.Parent) o.SubtreeVersion++;
    }

    /// <summary>Not destroyed (a destroyed object stays a valid reference but is dead).</summary>
    public bool IsAlive => !destroyed;

    public string Name
    {
        get => name;
        set { if (name == value) return; Scene.Unindex(this); name = value; Scene.Index(this); }
    }

    public string Tag
    {
        get => tag;
        set { if (tag == value) return; Scene.Unindex(this); tag = value; Scene.Index(this); }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf || o.destroyed) return false;
            return Scene.IsLive;
        }
    }

    /// <summary>Shows or hides the object and its subtree; components get OnEnable / OnDisable.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        Touch();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Engine.HierarchyActiveChanged(this, isActive);
    }

    public GameObject CreateChild(string childName)
    {
        var child = Scene.CreateDetached(childName);
        child.SetParent(this, keepWorld: false);
        return child;
    }

    public GameObject GetChild(int index) => children[index];

    /// <summary>First direct child with exactly this name (active or not), or null.</summary>
    public GameObject? FindChild(string childName)
    {
        foreach (var c in children) if (c.name == childName && !c.destroyed) return c;
        return null;
    }

    /// <summary>Re-parents the object. With keepWorld the world position, rotation and scale are kept.</summary>
    public void SetParent(GameObject? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        if (parent != null && parent.Scene != Scene) throw new InvalidOperationException("Parent must be in the same scene.");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        bool wasActive = ActiveInHierarchy;
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;
        Touch();
        if (Parent != null) Parent.children.Remove(this); else Scene.roots.Remove(this);
        Parent = parent;
        if (parent != null) parent.children.Add(this); else Scene.roots.Add(this);
        Touch();
        if (keepWorld)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            var ps = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Engine.HierarchyActiveChanged(this, isActive);
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Adds a component. On a live, active object it is awoken and enabled at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("Component already belongs to an object.");
        component.GameObject = this;
        components.Add(component);
        Touch();
        Engine.ComponentAdded(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Marks the object and its subtree destroyed (see <see cref="GameEngine.Destroy"/>).</summary>
    internal void DetachFromParent()
    {
        Touch();
        if (Parent != null) Parent.children.Remove(this); else Scene.roots.Remove(this);
        Parent = null;
    }

    internal void MoveToScene(Scene target)
    {
        Touch();
        Scene.UnindexTree(this);
        SetSceneRecursive(target);
        target.IndexTree(this);
    }

    private void SetSceneRecursive(Scene target)
    {
        Scene = target;
        foreach (var c in children) c.SetSceneRecursive(target);
    }

    public override string ToString() => $"GameObject({name})";
}
