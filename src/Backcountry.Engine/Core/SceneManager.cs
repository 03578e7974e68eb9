namespace Backcountry.Engine.Core;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode { Single, Additive }

/// <summary>
/// An asynchronous scene load. <see cref="Progress"/> climbs from 0 to 0.9 over a few frames while the load is
/// "reading", reaches 1 when the scene is switched in, and <see cref="IsDone"/> turns true then. With
/// <see cref="AllowSceneActivation"/> false the load waits at 0.9.
/// </summary>
public sealed class AsyncOperation : IAwaitable
{
    internal AsyncOperation(string sceneName, LoadSceneMode mode) { SceneName = sceneName; Mode = mode; }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    internal int FramesLeft;

    /// <summary>Raised once when the scene has been switched in.</summary>
    public event Action<AsyncOperation>? Completed;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>
/// The scene registry (named builders in a build order) and loading. Loads take effect at the end of the
/// frame; an unknown name is logged as an error and changes nothing.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames an asynchronous load spends before it switches (progress steps of 0.9 / this).</summary>
    public const int AsyncLoadFrames = 4;

    readonly RuntimeCore _runtime;

    /// <summary>Run after a scene's builder and its deferred work, before it counts as loaded: the physics world builds the scene's bodies here.</summary>
    internal Action? BuildPending;
    readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    readonly List<string> _buildOrder = new();
    readonly List<Scene> _loaded = new();
    readonly List<(string name, LoadSceneMode mode)> _immediate = new();
    readonly List<AsyncOperation> _async = new();

    internal SceneManager(RuntimeCore runtime)
    {
        _runtime = runtime;
        Persistent = new Scene(runtime, "KeepAcrossScenes", -1) { IsLoaded = true };
    }

    /// <summary>The scene that holds objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene most recently loaded in single mode (or an empty one before any load).</summary>
    public Scene ActiveScene { get; private set; } = null!;

    /// <summary>Loaded scenes, the active one first, additive ones after it; the persistent scene is not listed.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Raised after a scene has been built and its objects created and enabled.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised when a scene is about to be unloaded.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Raised when a scene has been unloaded: its objects are destroyed and it is no longer listed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public IReadOnlyList<string> BuildOrder => _buildOrder;

    /// <summary>True while a load is queued or an asynchronous load is under way.</summary>
    public bool IsLoading => _immediate.Count > 0 || _async.Count > 0;

    internal void CreateEmptyActive()
    {
        ActiveScene = new Scene(_runtime, "", -1) { IsLoaded = true };
        _loaded.Add(ActiveScene);
    }

    /// <summary>Registers a scene builder and appends the name to the build order.</summary>
    public void Register(string name, Action<Scene> builder, bool inBuildOrder = true)
    {
        if (!_builders.ContainsKey(name) && inBuildOrder) _buildOrder.Add(name);
        _builders[name] = builder;
    }

    /// <summary>
    /// Registers a family of scenes from a table: one scene per row, named by <paramref name="name"/> and built by
    /// <paramref name="build"/> with its row, each at its own build position, in row order after the scenes registered
    /// so far. Returns the names in that order.
    /// </summary>
    public IReadOnlyList<string> RegisterFamily<TRow>(IEnumerable<TRow> rows, Func<TRow, string> name, Action<Scene, TRow> build)
    {
        var table = rows.Select(row => (name: name(row), row)).ToArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (sceneName, _) in table)
            if (!seen.Add(sceneName)) throw new ArgumentException($"The scene family names '{sceneName}' twice.", nameof(rows));
        foreach (var (sceneName, row) in table) Register(sceneName, scene => build(scene, row));
        return Array.ConvertAll(table, t => t.name);
    }

    /// <summary>Places a registered scene at a build position, shifting the others.</summary>
    public void SetBuildIndex(string name, int index)
    {
        _buildOrder.Remove(name);
        _buildOrder.Insert(Math.Clamp(index, 0, _buildOrder.Count), name);
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public int BuildIndexOf(string name) => _buildOrder.IndexOf(name);

    public string? NameAtBuildIndex(int index) => index >= 0 && index < _buildOrder.Count ? _buildOrder[index] : null;

    /// <summary>Loads a scene at the end of this frame. Returns false (and logs) for an unknown name.</summary>
    public bool Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!CheckKnown(name)) return false;
        _immediate.Add((name, mode));
        return true;
    }

    public bool Load(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var name = NameAtBuildIndex(buildIndex);
        if (name is null)
        {
            _runtime.Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the build order has {_buildOrder.Count} scenes.");
            return false;
        }
        return Load(name, mode);
    }

    /// <summary>Starts an asynchronous load; null (and a logged error) for an unknown name.</summary>
    public AsyncOperation? LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!CheckKnown(name)) return null;
        var op = new AsyncOperation(name, mode) { FramesLeft = AsyncLoadFrames };
        _async.Add(op);
        return op;
    }

    public AsyncOperation? LoadAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var name = NameAtBuildIndex(buildIndex);
        if (name is null)
        {
            _runtime.Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the build order has {_buildOrder.Count} scenes.");
            return null;
        }
        return LoadAsync(name, mode);
    }

    /// <summary>Unloads an additively loaded scene at once.</summary>
    public void Unload(Scene scene)
    {
        if (!_loaded.Contains(scene) || scene == ActiveScene) return;
        UnloadNow(scene);
    }

    bool CheckKnown(string name)
    {
        if (_builders.ContainsKey(name)) return true;
        _runtime.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
        return false;
    }

    /// <summary>End of frame: advances asynchronous loads and switches scenes.</summary>
    internal void ProcessPending()
    {
        if (_immediate.Count > 0)
        {
            var loads = _immediate.ToArray();
            _immediate.Clear();
            foreach (var (name, mode) in loads) LoadNow(name, mode);
        }
        for (int i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            if (op.FramesLeft > 0)
            {
                op.FramesLeft--;
                op.Progress = 0.9f * (AsyncLoadFrames - op.FramesLeft) / AsyncLoadFrames;
                continue;
            }
            if (!op.AllowSceneActivation) { op.Progress = 0.9f; continue; }
            _async.RemoveAt(i--);
            LoadNow(op.SceneName, op.Mode);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
            // A single load replaces everything; later queued loads start over next frame.
            if (op.Mode == LoadSceneMode.Single) break;
        }
    }

    void LoadNow(string name, LoadSceneMode mode)
    {
        if (!_builders.TryGetValue(name, out var builder)) return;
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in _loaded.ToArray()) UnloadNow(s);
        }
        var scene = new Scene(_runtime, name, _buildOrder.IndexOf(name));
        if (mode == LoadSceneMode.Single || ActiveScene is null || _loaded.Count == 0) ActiveScene = scene;
        _loaded.Add(scene);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        try { builder(scene); }
        catch (Exception e) { _runtime.ReportException(e, $"building scene '{name}'"); }
        scene.IsLoaded = true;
        scene.FlushDeferred();
        // The scene's bodies and the collision tree are built now, in the load, not by the first physics step after it.
        try { BuildPending?.Invoke(); }
        catch (Exception e) { _runtime.ReportException(e, $"building the physics of scene '{name}'"); }
        _runtime.Log.Info($"Scene '{name}' loaded ({mode}, {scene.Objects.Count} objects, {sw.Elapsed.TotalMilliseconds:F0} ms)");
        try { SceneLoaded?.Invoke(scene, mode); }
        catch (Exception e) { _runtime.ReportException(e, "SceneLoaded handler"); }
    }

    void UnloadNow(Scene scene)
    {
        try { SceneUnloading?.Invoke(scene); }
        catch (Exception e) { _runtime.ReportException(e, "SceneUnloading handler"); }
        foreach (var go in scene.Objects.ToArray())
            if (go.Transform.Parent is null) _runtime.Lifecycle.DestroyObjectNow(go);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { _runtime.ReportException(e, "SceneUnloaded handler"); }
    }

    /// <summary>Every object of the loaded scenes, the persistent scene first.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var o in Persistent.Objects) yield return o;
        foreach (var s in _loaded)
            foreach (var o in s.Objects) yield return o;
    }
}
