using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Replays;

/// <summary>
/// A vehicle's look without its body: a copy of what is drawn of it (every mesh where it sits on the vehicle, wheels
/// as they stood), with no collider, no rigidbody and no controller, so it goes where it is put and touches nothing.
/// The ghost and the replay viewer's vehicle are shades.
/// </summary>
public static class VehicleShade
{
    /// <summary>
    /// Builds the shade of <paramref name="vehicle"/> as <paramref name="name"/> in <paramref name="scene"/>; with
    /// <paramref name="alpha"/> below 1 its materials are see-through copies in <paramref name="tint"/> (null: its own
    /// colours) that cast no shadow.
    /// </summary>
    public static GameObject Build(Scene scene, GameObject vehicle, string name, float alpha = 1, Color? tint = null)
    {
        var root = scene.Create(name);
        var toLocal = vehicle.Transform.WorldToLocal;
        var copies = new Dictionary<Material, Material>();
        int n = 0;
        foreach (var source in vehicle.GetComponentsInChildren<MeshRenderer>())
        {
            if (source.Mesh is not { } mesh || !source.Enabled) continue;
            var part = scene.Create(name + "_part" + n++, root.Transform);
            if (Matrix4x4.Decompose(source.Transform.LocalToWorld * toLocal, out var scale, out var rotation, out var position))
            {
                part.Transform.LocalPosition = position;
                part.Transform.LocalRotation = rotation;
                part.Transform.LocalScale = scale;
            }
            var drawn = part.AddComponent<MeshRenderer>();
            drawn.Mesh = mesh;
            drawn.Material = alpha >= 1 || source.Material is null ? source.Material : SeeThrough(source.Material, alpha, tint, copies);
            drawn.CastShadows = alpha >= 1 && source.CastShadows;
        }
        root.Transform.SetPositionAndRotation(vehicle.Transform.Position, vehicle.Transform.Rotation);
        return root;
    }

    static Material SeeThrough(Material material, float alpha, Color? tint, Dictionary<Material, Material> copies)
    {
        if (copies.TryGetValue(material, out var copy)) return copy;
        copy = material.Clone(material.Name + " (shade)");
        if (tint is { } t) copy.Color = Color.Lerp(copy.Color, t, 0.6f);
        copy.Transparent = true;
        copy.Alpha = alpha;
        copies[material] = copy;
        return copy;
    }
}
