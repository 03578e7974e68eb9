using System.Numerics;

namespace Backcountry.Engine.Core;

/// <summary>
/// The part of a running game that every layer sees: scenes, objects and their lifecycle, time, routines and
/// invokes, the log, the seeded random generator and the resources. The subsystems (input, physics, rendering, UI,
/// audio, the platform services) hang their service here when the runtime is composed, and each reaches its own
/// through an extension property of its namespace (<c>Runtime.Physics</c> where the physics namespace is in scope),
/// so that Core knows none of them.
/// </summary>
/// <remarks>
/// The composition root, <c>Backcountry.Engine.Hosting.Runtime</c>, derives from this class, builds every subsystem
/// and runs the frame loop.
/// </remarks>
public abstract class RuntimeCore
{
    long _nextObjectId;
    object?[] _services = new object?[16];

    protected RuntimeCore(Log log, int seed)
    {
        Log = log;
        Time = new Time();
        Random = new Random(seed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneManager(this);
        Scenes.CreateEmptyActive();
        Resources = new Resources();
    }

    public Log Log { get; }
    public Time Time { get; }
    /// <summary>The seeded generator every gameplay random draw comes from.</summary>
    public Random Random { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public InvokeScheduler Invokes { get; }
    public SceneManager Scenes { get; }
    public Resources Resources { get; }

    /// <summary>Exceptions thrown by components so far (the scenario runner counts them as failures).</summary>
    public int ExceptionCount { get; private set; }

    public Scene ActiveScene => Scenes.ActiveScene;

    internal long NextObjectId() => ++_nextObjectId;

    // ---- services ----

    /// <summary>The subsystem service of type <typeparamref name="T"/>, or null when this runtime has none.</summary>
    public T? Service<T>() where T : class
    {
        int slot = ServiceSlot<T>.Index;
        return slot < _services.Length ? (T?)_services[slot] : null;
    }

    /// <summary>Hangs (or replaces, or with null removes) the service of type <typeparamref name="T"/>.</summary>
    protected internal void SetService<T>(T? service) where T : class
    {
        int slot = ServiceSlot<T>.Index;
        if (slot >= _services.Length) Array.Resize(ref _services, Math.Max(slot + 1, _services.Length * 2));
        _services[slot] = service;
    }

    /// <summary>Logs an exception from a component with its stack and counts it.</summary>
    public void ReportException(Exception e, string context)
    {
        ExceptionCount++;
        Log.Exception(e, "Exception in " + context);
    }

    // ---- objects ----

    /// <summary>Creates an empty object in the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => (parent?.GameObject.Scene ?? ActiveScene).Create(name, parent);

    /// <summary>Builds a copy of a template in the active scene named <c>template.Name + " (Clone)"</c>; its creation runs at once.</summary>
    public GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? ActiveScene;
        GameObject root;
        using (scene.DeferLifecycle())
        {
            root = template.Build(scene, parent);
            root.Name = template.Name + " (Clone)";
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        return root;
    }

    public GameObject Instantiate(Prefab template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Destroys an object tree at the end of the frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(GameObject? target, float delaySeconds = 0)
    {
        if (target is not null) Lifecycle.QueueDestroy(target, delaySeconds);
    }

    public void Destroy(Component? target, float delaySeconds = 0)
    {
        if (target is not null) Lifecycle.QueueDestroy(target, delaySeconds);
    }

    /// <summary>Moves a root object (with its children) to the scene kept across loads.</summary>
    public void KeepAcrossScenes(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene != Scenes.Persistent) root.Scene.MoveObjectTree(root, Scenes.Persistent);
    }

    /// <summary>The first active object with this name in the loaded scenes (kept objects first).</summary>
    public GameObject? Find(string name)
    {
        var found = Scenes.Persistent.Find(name);
        if (found is not null) return found;
        foreach (var s in Scenes.Loaded)
        {
            found = s.Find(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first object with this name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        var found = Scenes.Persistent.FindIncludingInactive(name);
        if (found is not null) return found;
        foreach (var s in Scenes.Loaded)
        {
            found = s.FindIncludingInactive(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this tag.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in Scenes.AllObjects()) if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in Scenes.AllObjects()) if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list.ToArray();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in Scenes.AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in Scenes.AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components) if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>Destroys every object of the loaded scenes and of the kept scene at once (shutdown).</summary>
    protected void DestroyAllObjects()
    {
        foreach (var s in Scenes.Loaded.ToArray())
            foreach (var go in s.Objects.ToArray())
                if (go.Transform.Parent is null) Lifecycle.DestroyObjectNow(go);
        foreach (var go in Scenes.Persistent.Objects.ToArray())
            if (go.Transform.Parent is null) Lifecycle.DestroyObjectNow(go);
    }
}

/// <summary>One slot number per service type, handed out the first time a type is asked for (runtime services and scene parts).</summary>
internal static class ServiceSlot<T>
{
    internal static readonly int Index = ServiceSlots.Next();
}

internal static class ServiceSlots
{
    static int _next = -1;
    internal static int Next() => Interlocked.Increment(ref _next);
}
