using Backcountry.Engine.Core;

namespace Backcountry.Engine.Rendering;

/// <summary>
/// The runtime's drawable state: enabled cameras and enabled mesh renderers on active objects, across every loaded
/// scene. Components add themselves when enabled and remove themselves when disabled or destroyed, so the backend
/// walks only what can be drawn.
/// </summary>
public sealed class RenderRegistry
{
    readonly RuntimeCore _runtime;
    readonly List<Camera> _cameras = new();
    readonly List<MeshRenderer> _renderers = new();
    readonly List<TerrainSurface> _surfaces = new();
    readonly List<Camera> _sorted = new();
    bool _sortedDirty = true;

    internal RenderRegistry(RuntimeCore runtime) => _runtime = runtime;

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled mesh renderers.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Enabled terrain surfaces (the ground shadows fall on).</summary>
    public IReadOnlyList<TerrainSurface> Surfaces => _surfaces;

    /// <summary>
    /// The first enabled camera tagged <see cref="Camera.MainCameraTag"/>, else the enabled camera with the lowest
    /// depth, or null when no camera is enabled.
    /// </summary>
    public Camera? Main
    {
        get
        {
            foreach (var c in _cameras) if (c.GameObject.Tag == Camera.MainCameraTag && c.IsActiveAndEnabled) return c;
            var sorted = CamerasByDepth();
            return sorted.Count > 0 ? sorted[0] : null;
        }
    }

    /// <summary>The enabled cameras in drawing order: lower depth first, enabling order among equal depths.</summary>
    public IReadOnlyList<Camera> CamerasByDepth()
    {
        // Depth can change at any time, so the order is checked each call; the list is only rebuilt when it is off.
        if (!_sortedDirty)
        {
            for (int i = 1; i < _sorted.Count; i++)
                if (_sorted[i - 1].Depth > _sorted[i].Depth) { _sortedDirty = true; break; }
        }
        if (_sortedDirty)
        {
            _sorted.Clear();
            _sorted.AddRange(_cameras);
            // Insertion sort: stable, allocation-free, and there are only a few cameras.
            for (int i = 1; i < _sorted.Count; i++)
            {
                var c = _sorted[i];
                int j = i - 1;
                while (j >= 0 && _sorted[j].Depth > c.Depth) { _sorted[j + 1] = _sorted[j]; j--; }
                _sorted[j + 1] = c;
            }
            _sortedDirty = false;
        }
        return _sorted;
    }

    /// <summary>Still renderers merged into fewer draws; the drawing backend updates it once per frame.</summary>
    public StaticBatcher StaticBatches { get; } = new();

    /// <summary>What the backend drew in its last frame.</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>The active scene's environment (sky, fog, sun), which every camera draws with.</summary>
    public Environment Environment => _runtime.ActiveScene.Environment;

    internal void Add(Camera camera)
    {
        if (camera.RegistryIndex >= 0) return;
        camera.RegistryIndex = _cameras.Count;
        _cameras.Add(camera);
        _sortedDirty = true;
    }

    internal void Remove(Camera camera)
    {
        int i = camera.RegistryIndex;
        if (i < 0) return;
        // Cameras keep their enabling order (it breaks depth ties), so this removal shifts the rest.
        _cameras.RemoveAt(i);
        for (int k = i; k < _cameras.Count; k++) _cameras[k].RegistryIndex = k;
        camera.RegistryIndex = -1;
        _sortedDirty = true;
    }

    internal void Add(TerrainSurface surface)
    {
        if (surface.RegistryIndex >= 0) return;
        surface.RegistryIndex = _surfaces.Count;
        _surfaces.Add(surface);
    }

    internal void Remove(TerrainSurface surface)
    {
        int i = surface.RegistryIndex;
        if (i < 0) return;
        _surfaces.RemoveAt(i);
        for (int k = i; k < _surfaces.Count; k++) _surfaces[k].RegistryIndex = k;
        surface.RegistryIndex = -1;
    }

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.RegistryIndex >= 0) return;
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        int i = renderer.RegistryIndex;
        if (i < 0) return;
        StaticBatches.Forget(renderer);
        // Swap-remove: renderer order does not matter (the queue sorts by distance), and scenes unload thousands at once.
        int last = _renderers.Count - 1;
        if (i != last)
        {
            _renderers[i] = _renderers[last];
            _renderers[i].RegistryIndex = i;
        }
        _renderers.RemoveAt(last);
        renderer.RegistryIndex = -1;
    }
}
