using System.Numerics;

namespace Backcountry.Engine.Core;

/// <summary>
/// A loaded scene: its objects in creation order, its environment (sky, fog, sun) and its name.
/// While a scene is being built the lifecycle is held back; when the build ends, every active object is
/// created and enabled in build order, and the components start on the next frame.
/// </summary>
public sealed class Scene
{
    readonly List<GameObject> _objects = new();
    readonly List<GameObject> _deferred = new();
    int _deferDepth;

    object?[] _parts = new object?[4];

    internal Scene(RuntimeCore runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public RuntimeCore Runtime { get; }
    public string Name { get; }

    /// <summary>Position in the build order, or −1 for a scene outside it (the keep-across-scenes scene).</summary>
    public int BuildIndex { get; }

    /// <summary>True once its build finished and until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>
    /// This scene's part of a subsystem's state, made on first use: the rendering layer keeps the scene's sky, fog
    /// and sun here (<c>scene.Environment</c>). One per type and scene, dropped with the scene.
    /// </summary>
    public T Part<T>() where T : class, new()
    {
        int slot = ServiceSlot<T>.Index;
        if (slot >= _parts.Length) Array.Resize(ref _parts, Math.Max(slot + 1, _parts.Length * 2));
        return (T)(_parts[slot] ??= new T());
    }

    /// <summary>All objects of the scene, children included, in creation order.</summary>
    public ListView<GameObject> Objects => new(_objects);

    public IEnumerable<GameObject> RootObjects
    {
        get { foreach (var o in _objects) if (o.Transform.Parent is null) yield return o; }
    }

    internal bool Deferring => _deferDepth > 0 || !IsLoaded;

    /// <summary>Creates an empty object, optionally under a parent (local values kept).</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        _objects.Add(go);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        if (Deferring) Defer(go);
        return go;
    }

    public GameObject Create(string name, Vector3 localPosition, Transform? parent = null)
    {
        var go = Create(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>Holds back Awake/OnEnable of objects made inside the returned scope until it is disposed.</summary>
    public IDisposable DeferLifecycle()
    {
        _deferDepth++;
        return new DeferScope(this);
    }

    sealed class DeferScope(Scene scene) : IDisposable
    {
        bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            scene._deferDepth--;
            if (scene._deferDepth == 0 && scene.IsLoaded) scene.FlushDeferred();
        }
    }

    internal void Defer(GameObject go)
    {
        if (go.InDeferredList) return;
        go.InDeferredList = true;
        _deferred.Add(go);
    }

    /// <summary>Creates and enables, in order, every held-back object that is active in the hierarchy.</summary>
    internal void FlushDeferred()
    {
        // Awake may create more objects; those are appended and handled in the same pass.
        for (int i = 0; i < _deferred.Count; i++)
        {
            var go = _deferred[i];
            go.InDeferredList = false;
            if (go.IsDestroyed) continue;
            // An object moved away meanwhile (a parent kept across scenes in its Awake) is created in its new
            // scene: at once when that scene is live, else when that scene's own build ends.
            if (go.Scene != this && go.Scene.Deferring) { go.Scene.Defer(go); continue; }
            if (go.ActiveInHierarchy) Runtime.Lifecycle.ActivateObject(go);
        }
        _deferred.Clear();
    }

    internal void Remove(GameObject go) => _objects.Remove(go);

    internal void MoveObjectTree(GameObject root, Scene target)
    {
        var stack = new Stack<GameObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            _objects.Remove(go);
            target._objects.Add(go);
            go.Scene = target;
            foreach (var c in go.Transform.Children) stack.Push(c.GameObject);
        }
    }

    /// <summary>First active object with this name (creation order).</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects) if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>First object with this name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var o in _objects) if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    public override string ToString() => $"Scene '{Name}'";
}
