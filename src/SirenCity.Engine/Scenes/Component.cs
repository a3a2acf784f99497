using System.Collections;
using System.Diagnostics.CodeAnalysis;
using SirenCity.Engine.Hosting;
using SirenCity.Engine.Timing;

namespace SirenCity.Engine.Scenes;

/// <summary>
/// Base of every behaviour on a scene object. The engine calls these moments, in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in the hierarchy (after its scene or template is built whole);</item>
/// <item><see cref="OnEnable"/>: each time the component becomes enabled on an active object (right after Awake the first time);</item>
/// <item><see cref="Start"/>: once, in the start stage of the first frame after it was first enabled, before its first <see cref="Update"/>;</item>
/// <item><see cref="OnCollisionEnter"/>: in the physics stage, once per new contact with another object; a contact
/// that begins before the component has started is held and delivered in the start stage, right after its Start;</item>
/// <item><see cref="Update"/>: every frame while enabled on an active object;</item>
/// <item><see cref="LateUpdate"/>: every frame after all updates and timed routines;</item>
/// <item><see cref="OnDisable"/>: when disabled, its object is deactivated, or before it is destroyed;</item>
/// <item><see cref="OnApplicationQuit"/>: when the application quits, before anything is destroyed;</item>
/// <item><see cref="OnDestroy"/>: when its object is destroyed (a scene load destroys all but keep-alive objects).</item>
/// </list>
/// A disabled component or an inactive object gets no frame calls.
/// </summary>
// The engine asks each component type which of the moments it overrides (public methods, by reflection).
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool destroyed;
    internal bool enabledCalled;
    internal bool startQueued;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public GameEngine Engine => GameObject.Engine;

    /// <summary>True once the component (or its object) is destroyed.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Whether the component takes part in the frame. Setting it calls OnEnable / OnDisable.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.Touch();
            GameObject?.Engine?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>True while the component sits on a scene object (a component made with <c>new</c> and never added has none).</summary>
    public bool HasGameObject => GameObject is not null;

    /// <summary>Enabled and on an object active in the hierarchy (false without an object).</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject is { ActiveInHierarchy: true };

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    /// <summary>Before each fixed physics step (1/60 s of game time), after the start stage has run once.</summary>
    public virtual void FixedUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnDestroy() { }

    /// <summary>Starts a timed routine owned by this component; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => Engine.Routines.Start(this, routine);

    public T? GetComponent<T>() where T : class => GameObject?.GetComponent<T>();
}
