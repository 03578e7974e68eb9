using System.Numerics;

namespace Backcountry.Engine.Core;

/// <summary>
/// A template: a named recipe that builds an object tree in a scene. <c>Runtime.Instantiate</c>
/// builds a copy named <c>Name + " (Clone)"</c> and runs its creation at once.
/// </summary>
public sealed class Prefab
{
    public Prefab(string name, Func<Scene, Transform?, GameObject> build)
    {
        Name = name;
        Build = build;
    }

    /// <summary>The template's object name (the last part of its resource path).</summary>
    public string Name { get; }

    /// <summary>Builds the tree under <c>parent</c> (or at the root) and returns its root.</summary>
    public Func<Scene, Transform?, GameObject> Build { get; }

    /// <summary>Free data the content attaches to a template (prices, tuning) for screens that read templates without building them.</summary>
    public object? Data { get; init; }

    public override string ToString() => $"Prefab '{Name}'";
}

/// <summary>Templates registered by resource path ("CARS/Jeep_03").</summary>
public sealed class Resources
{
    readonly Dictionary<string, Prefab> _byPath = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public void Register(string path, Prefab prefab) => _byPath[path] = prefab;

    /// <summary>The template at <paramref name="path"/>, or null when none is registered.</summary>
    public Prefab? Load(string path) => _byPath.TryGetValue(path, out var p) ? p : null;

    /// <summary>Every template path under a folder prefix ("CARS/"), in registration order.</summary>
    public IEnumerable<string> PathsUnder(string folder)
    {
        foreach (var key in _byPath.Keys) if (key.StartsWith(folder, StringComparison.Ordinal)) yield return key;
    }

    /// <summary>Non-template assets (textures, clips) shared by path.</summary>
    public void RegisterAsset(string path, object asset) => _assets[path] = asset;
    public T? LoadAsset<T>(string path) where T : class => _assets.TryGetValue(path, out var a) ? a as T : null;
}
