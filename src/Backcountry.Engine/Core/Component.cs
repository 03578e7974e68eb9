using System.Numerics;

namespace Backcountry.Engine.Core;

/// <summary>
/// A part attached to a <see cref="GameObject"/>. The runtime calls the lifecycle methods:
/// <see cref="Awake"/> once when the object first becomes active in a live scene, <see cref="OnEnable"/>
/// each time the component becomes enabled on an object active in the hierarchy, <see cref="Start"/> once
/// before the first update, <see cref="OnDisable"/> and <see cref="OnDestroy"/>. Exceptions thrown from any
/// of them are logged with their stack and counted; they never escape the frame loop.
/// </summary>
public abstract class Component
{
    bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public RuntimeCore Runtime => GameObject.Runtime;
    public string Name => GameObject.Name;

    /// <summary>The runtime's clock, log and input, as shortcuts.</summary>
    public Time Time => Runtime.Time;
    public Log Log => Runtime.Log;

    internal bool Awoken;
    internal bool EnabledCalled;
    internal bool Started;
    internal bool StartQueued;
    internal bool Destroyed;

    /// <summary>Whether this component takes part (updates, collides, draws). Toggling calls OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Runtime?.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && GameObject.ActiveInHierarchy;
    public bool IsDestroyed => Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Destroys an object at the end of the frame (or after <paramref name="delaySeconds"/> of game time).</summary>
    public void Destroy(GameObject target, float delaySeconds = 0) => Runtime.Destroy(target, delaySeconds);
    public void Destroy(Component target, float delaySeconds = 0) => Runtime.Destroy(target, delaySeconds);

    public GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation) => Runtime.Instantiate(template, position, rotation);
    public GameObject? Find(string name) => Runtime.Find(name);

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
