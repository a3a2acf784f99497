using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using SirenCity.Engine.Audio;
using SirenCity.Engine.Diagnostics;
using SirenCity.Engine.Input;
using SirenCity.Engine.Physics;
using SirenCity.Engine.Replay;
using SirenCity.Engine.Scenes;
using SirenCity.Engine.Storage;
using SirenCity.Engine.Timing;
using SirenCity.Engine.Ui;

namespace SirenCity.Engine.Hosting;

/// <summary>
/// One running game: scenes, clock, routines, physics, input, UI, audio state, preferences and the
/// package bindings. A host (window or test) fills the input and calls <see cref="Frame"/>; one frame runs
/// input → time → fixed physics steps and their collision callbacks → start → every-frame → routines →
/// late → due destroys → pending scene load → preferences flush. The host then draws. A collision that
/// begins for a component that has not started yet (an object added since the last start stage that
/// already touches something) is held and delivered in the start stage, right after the starts.
/// </summary>
public sealed class GameEngine
{
    // Which of the every-frame moments each component type overrides, looked up once per type.
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late, bool Fixed)> OverrideCache = new();

    private readonly List<Component> updaters = new(256);
    private readonly List<Component> lateUpdaters = new(64);
    private readonly List<Component> fixedUpdaters = new(64);
    private readonly List<Component> all = new(1024);
    private List<Component> startQueue = new(64);
    private List<Component> startQueueNext = new(64);
    private List<(Component Target, Collision Contact)> heldContacts = new(16);
    private List<(Component Target, Collision Contact)> heldContactsNext = new(16);
    private readonly List<(GameObject Obj, double Due)> destroys = new(64);
    private bool needsCompaction;

    public GameEngine(IPreferences preferences, Log? log = null)
    {
        Prefs = preferences;
        Log = log ?? new Log();
        Time = new GameTime();
        Routines = new RoutineRunner(Time);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Replay = new ReplayService(this);
    }

    public Log Log { get; }
    public IPreferences Prefs { get; set; }
    public GameTime Time { get; }

    /// <summary>
    /// The date and time of day, for what is stamped with a date (saved results, recordings); game time
    /// is <see cref="Time"/>. The system's clock unless the host gives another (a test, a fixed date).
    /// </summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; } = new();
    public UiSystem Ui { get; } = new();
    public AudioSystem Audio { get; } = new();
    public Services Services { get; } = new();

    /// <summary>
    /// Another engine whose scenes (and their UI) the window draws in place of this one's, under this
    /// engine's own UI: a recorded run being watched. Null: this engine's scenes are drawn.
    /// </summary>
    public GameEngine? ShownWorld { get; set; }

    /// <summary>Records the frames of a run, or plays recorded frames back in place of the host's.</summary>
    public ReplayService Replay { get; }

    /// <summary>What the game asks of the window (full screen, size, vsync, frame cap, quality, cursor).</summary>
    public DisplayRequest Display { get; } = new();

    /// <summary>True: an exception thrown by a component is rethrown (tests). False: logged, play goes on.</summary>
    public bool RethrowComponentErrors { get; set; }

    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    /// <summary>Number of live registered components (diagnostics, leak checks).</summary>
    public int ComponentCount => all.Count;

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    public void Frame(double realSeconds)
    {
        if (HasQuit) return;
        realSeconds = Replay.BeginFrame(Input, realSeconds);
        Input.NoteLastDevice();
        Ui.Collect(Scenes.Active, Scenes.KeepAlive);
        Ui.Process(Input);
        Time.Advance(realSeconds);
        Physics.Simulate(Time.DeltaTime);
        RunStarts();
        DeliverHeldContacts();
        for (int i = 0; i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (c.started && c.IsActiveAndEnabled) Safe(c, static x => x.Update());
        }
        Routines.Step();
        for (int i = 0; i < lateUpdaters.Count; i++)
        {
            var c = lateUpdaters[i];
            if (c.started && c.IsActiveAndEnabled) Safe(c, static x => x.LateUpdate());
        }
        RunDestroys();
        Scenes.ApplyPending();
        if (needsCompaction) Compact();
        if (Prefs.IsDirty) FlushPrefs();
        Input.BeginFrame();
        if (QuitRequested) Shutdown();
    }

    /// <summary>Refreshes the UI draw list after the frame (the backend draws from <see cref="Ui"/>).</summary>
    public void CollectUi() => Ui.Collect(Scenes.Active, Scenes.KeepAlive);

    /// <summary>Asks to quit at the end of this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Application quit: every live component hears it, then preferences are written.</summary>
    public void Shutdown()
    {
        if (HasQuit) return;
        HasQuit = true;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.destroyed) Safe(c, static x => x.OnApplicationQuit());
        }
        FlushPrefs(atQuit: true);
    }

    private void FlushPrefs(bool atQuit = false)
    {
        try
        {
            if (atQuit) Prefs.FlushOnQuit();
            else Prefs.Flush();
        }
        catch (Exception e) { Log.Warning($"Could not save preferences: {e.Message}"); }
    }

    // ---- objects --------------------------------------------------------------------------

    /// <summary>First active object with this name in the running scene or the keep-alive scene.</summary>
    public GameObject? Find(string name) => Scenes.Active.Find(name) ?? Scenes.KeepAlive.Find(name);

    public GameObject? FindWithTag(string tag) => Scenes.Active.FindWithTag(tag) ?? Scenes.KeepAlive.FindWithTag(tag);

    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        Scenes.Active.FindAllWithTag(tag, into);
        Scenes.KeepAlive.FindAllWithTag(tag, into);
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>The first component of this type on an active object (scene order of creation).</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < all.Count; i++)
            if (all[i] is T t && !all[i].destroyed && all[i].GameObject.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>Copies a template into the running scene at a position and rotation.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation)
    {
        var root = Scenes.Active.Create(template.Name);
        root.SetActive(false);
        template.Build(root);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Copies a template into the running scene, hidden, to be placed and shown later with
    /// <see cref="GameObject.SetActive"/>: an effect made ready when the level opens costs nothing when it
    /// appears. Its components wake (Awake, OnEnable, Start) when it is first shown, as a copy's do.
    /// </summary>
    public GameObject InstantiateHidden(Template template)
    {
        var root = Scenes.Active.Create(template.Name);
        root.SetActive(false);
        template.Build(root);
        LearnTypes(root);
        return root;
    }

    /// <summary>Destroys an object (and its subtree) in the destroy stage after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(GameObject obj, float delay = 0f)
    {
        if (obj.destroyed) return;
        destroys.Add((obj, Time.Time + Math.Max(0f, delay)));
    }

    /// <summary>Destroys at once (engine internals and tests).</summary>
    public void DestroyNow(GameObject obj)
    {
        if (obj.destroyed) return;
        if (obj.ActiveInHierarchy) Deactivate(obj);
        MarkDestroyed(obj);
        obj.Scene.UnindexTree(obj);
        obj.DetachFromParent();
        needsCompaction = true;
    }

    private void MarkDestroyed(GameObject o)
    {
        o.destroyed = true;
        o.Touch();
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (c.destroyed) continue;
            c.destroyed = true;
            if (c.awoken) Safe(c, static x => x.OnDestroy());
        }
        for (int i = 0; i < o.children.Count; i++) MarkDestroyed(o.children[i]);
    }

    private void RunDestroys()
    {
        if (destroys.Count == 0) return;
        double now = Time.Time + 1e-6;
        bool any = false;
        for (int i = 0; i < destroys.Count; i++)
        {
            var (obj, due) = destroys[i];
            if (obj.destroyed) { any = true; continue; }
            if (due <= now) { DestroyNow(obj); any = true; }
        }
        if (any) destroys.RemoveAll(static d => d.Obj.destroyed);
    }

    // ---- scenes ---------------------------------------------------------------------------

    internal void UnloadScene(Scene scene)
    {
        var roots = scene.roots.ToArray();
        foreach (var r in roots)
        {
            MarkDisabledTree(r);
            MarkDestroyed(r);
            scene.UnindexTree(r);
        }
        scene.roots.Clear();
        needsCompaction = true;
        Compact();
        Routines.Prune();
    }

    private void MarkDisabledTree(GameObject o)
    {
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (c.enabledCalled) { c.enabledCalled = false; Safe(c, static x => x.OnDisable()); }
        }
        for (int i = 0; i < o.children.Count; i++) MarkDisabledTree(o.children[i]);
    }

    internal void ActivateScene(Scene scene)
    {
        scene.IsLive = true;
        var roots = scene.roots.ToArray();
        foreach (var r in roots) if (!r.destroyed) Activate(r);
    }

    // ---- lifecycle plumbing ---------------------------------------------------------------

    internal void HierarchyActiveChanged(GameObject o, bool active)
    {
        if (!o.Scene.IsLive) return;
        if (active) Activate(o); else Deactivate(o);
    }

    private void Activate(GameObject o)
    {
        if (!o.ActiveSelf || o.destroyed) return;
        for (int i = 0; i < o.components.Count; i++) Wake(o.components[i]);
        for (int i = 0; i < o.children.Count; i++) Activate(o.children[i]);
    }

    private void Wake(Component c)
    {
        if (c.destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Register(c);
            Safe(c, static x => x.Awake());
        }
        if (c.Enabled && !c.enabledCalled && !c.destroyed && c.GameObject.ActiveInHierarchy)
        {
            c.enabledCalled = true;
            Safe(c, static x => x.OnEnable());
            QueueStart(c);
        }
    }

    private void Deactivate(GameObject o)
    {
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (c.enabledCalled) { c.enabledCalled = false; Safe(c, static x => x.OnDisable()); }
        }
        for (int i = 0; i < o.children.Count; i++)
            if (o.children[i].ActiveSelf) Deactivate(o.children[i]);
    }

    internal void ComponentAdded(Component c)
    {
        if (c.GameObject.Scene.IsLive && c.GameObject.ActiveInHierarchy) Wake(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.awoken || c.destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Safe(c, static x => x.OnEnable());
            QueueStart(c);
        }
        else if (!c.Enabled && c.enabledCalled)
        {
            c.enabledCalled = false;
            Safe(c, static x => x.OnDisable());
        }
    }

    private void QueueStart(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true;
        startQueue.Add(c);
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Components enabled during these starts wait for the next frame's start stage.
        (startQueue, startQueueNext) = (startQueueNext, startQueue);
        var batch = startQueueNext;
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            c.startQueued = false;
            if (c.started || !c.IsActiveAndEnabled) continue;
            c.started = true;
            Safe(c, static x => x.Start());
        }
        batch.Clear();
    }

    internal void RunFixedUpdates()
    {
        for (int i = 0; i < fixedUpdaters.Count; i++)
        {
            var c = fixedUpdaters[i];
            if (c.started && c.IsActiveAndEnabled) Safe(c, static x => x.FixedUpdate());
        }
    }

    /// <summary>A contact that began; <paramref name="impact"/> is a's velocity less b's just before it.</summary>
    internal void DispatchCollisionEnter(GameObject a, GameObject b, Vector3 impact = default)
    {
        Deliver(a, new Collision(b, impact));
        Deliver(b, new Collision(a, -impact));
    }

    private void Deliver(GameObject self, Collision contact)
    {
        if (self.destroyed || !self.ActiveInHierarchy) return;
        var comps = self.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            // Nothing reaches a component before its Start: the contact waits for the start stage.
            if (c.started) SafeCollision(c, contact);
            else heldContacts.Add((c, contact));
        }
    }

    // Contacts of components that had not started, in the order they began. One whose component is
    // gone or switched off by now is dropped, as it would have been in the physics stage; one whose
    // component starts only in a later frame (enabled during this start stage) waits for that frame.
    private void DeliverHeldContacts()
    {
        if (heldContacts.Count == 0) return;
        (heldContacts, heldContactsNext) = (heldContactsNext, heldContacts);
        var batch = heldContactsNext;
        for (int i = 0; i < batch.Count; i++)
        {
            var (c, contact) = batch[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.started) SafeCollision(c, contact);
            else heldContacts.Add((c, contact));
        }
        batch.Clear();
    }

    private void SafeCollision(Component c, in Collision contact)
    {
        try { c.OnCollisionEnter(contact); }
        catch (Exception e) when (!RethrowComponentErrors) { ReportError(c, e); }
    }

    private void Register(Component c)
    {
        all.Add(c);
        var overrides = OverridesOf(c.GetType());
        if (overrides.Update) updaters.Add(c);
        if (overrides.Late) lateUpdaters.Add(c);
        if (overrides.Fixed) fixedUpdaters.Add(c);
    }

    private static (bool Update, bool Late, bool Fixed) OverridesOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type t)
    {
        if (!OverrideCache.TryGetValue(t, out var overrides))
        {
            overrides = (Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.LateUpdate)), Overrides(t, nameof(Component.FixedUpdate)));
            OverrideCache.TryAdd(t, overrides);
        }
        return overrides;
    }

    // Looks up the components' types of a tree now, so that showing it later looks up nothing.
    private static void LearnTypes(GameObject o)
    {
        for (int i = 0; i < o.components.Count; i++) OverridesOf(o.components[i].GetType());
        for (int i = 0; i < o.children.Count; i++) LearnTypes(o.children[i]);
    }

    // Component keeps its types' public methods through trimming, so this lookup holds in a trimmed build too.
    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type t, string method) =>
        t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    private void Compact()
    {
        needsCompaction = false;
        all.RemoveAll(static c => c.destroyed);
        updaters.RemoveAll(static c => c.destroyed);
        lateUpdaters.RemoveAll(static c => c.destroyed);
        fixedUpdaters.RemoveAll(static c => c.destroyed);
        Routines.Prune();
    }

    private void Safe(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (!RethrowComponentErrors) { ReportError(c, e); }
    }

    private void ReportError(Component c, Exception e) =>
        Log.Error($"{c.GetType().Name} on {c.GameObject?.Name}: {e.GetType().Name}: {e.Message}");
}
