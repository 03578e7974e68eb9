/*
 * Keeps an object's components and its own active flag, and hands changes in effective activity to
 * Runtime.Lifecycle, which runs the component callbacks. SetActive and OnParentChanged both
 * compare ActiveInHierarchy from before and after the change and notify the lifecycle only when it
 * differs. AddComponent records ownership first and then lets the lifecycle decide whether Awake
 * and OnEnable run at once. The component queries read the same list and skip components already
 * marked destroyed.
 */
namespace Backcountry.Engine.Core;

/// <summary>
/// A named object in a scene: tag, layer, active flag, a <see cref="Transform"/> and components.
/// Create objects through <c>Scene.Create</c> (or <see cref="RuntimeCore.CreateObject"/> for the active scene).
/// </summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    int _layer;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        Id = scene.Runtime.NextObjectId();
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0–31.</summary>
    public int Layer
    {
        get => _layer;
        // The range keeps layer masks unambiguous: C# uses only the low five bits of an int shift
        // count, so 1 << 32 equals 1 and layer 32 would pass for layer 0.
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
    }

    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public RuntimeCore Runtime => Scene.Runtime;

    /// <summary>Creation order, unique within a runtime.</summary>
    public long Id { get; }

    /// <summary>
    /// Set by Lifecycle.DestroyTree after the components' OnDestroy calls, so it still reads false
    /// inside them.
    /// </summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Lets Lifecycle.QueueDestroy ignore a repeated request for an object already in its queue.
    /// </summary>
    internal bool DestroyQueued;
    internal bool InDeferredList;

    /// <summary>
    /// A live view, not a copy: adding or removing a component during a foreach over it makes the
    /// enumerator throw, so Lifecycle takes an array before running callbacks.
    /// </summary>
    public ListView<Component> Components => new(_components);

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>
    /// Activates or deactivates the object. Becoming active in the hierarchy creates (first time) and enables
    /// the components of the object and its active descendants; becoming inactive disables them and stops their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // Must be read before the flag changes. Under an inactive parent both readings are false,
        // so only the flag is stored, and it counts once the parent is activated.
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now) Runtime.Lifecycle.HierarchyActiveChanged(this, now);
    }

    internal void OnParentChanged(bool wasActive)
    {
        var parentScene = Transform.Parent?.GameObject.Scene;
        // The scene moves first because the activation below reads the object's Scene to decide
        // whether to defer. With no parent, the object stays in its present scene.
        if (parentScene is not null && parentScene != Scene) Scene.MoveObjectTree(this, parentScene);
        bool now = ActiveInHierarchy;
        if (wasActive != now) Runtime.Lifecycle.HierarchyActiveChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches an already constructed component (for components that take constructor arguments).</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"AddComponent failed: '{Name}' is destroyed.");
        if (component.GameObject is not null) throw new InvalidOperationException($"AddComponent failed: {component.GetType().Name} already belongs to '{component.GameObject.Name}'.");
        component.GameObject = this;
        _components.Add(component);
        // Comes last because Awake may run inside this call and can already use GameObject and
        // find the component in the list. On an inactive object, Awake waits for activation.
        Runtime.Lifecycle.ComponentAdded(this, component);
        return component;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in the order added, disabled components included.
        foreach (var c in _components) if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.Destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !go.ActiveInHierarchy) return;
            foreach (var c in go._components) if (c is T t && !c.Destroyed) list.Add(t);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and does not check whether ancestors are active.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Moves this root object out of its scene so that it survives scene loads.</summary>
    public void KeepAcrossScenes() => Runtime.KeepAcrossScenes(this);

    public override string ToString() => $"GameObject '{Name}'";
}
