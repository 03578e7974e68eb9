using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Kits.Vehicles;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// The prefab library of level props: builds a layout's placements into a scene. One kit serves one scene build and
/// shares a material between all props of a kind and variant, so a scene has few materials to draw.
/// </summary>
/// <remarks>
/// Kinds, and where each object's origin sits: "wall" (an invisible barrier box, centred), "ramp" (a wedge rising to
/// its far end, on the ground), "water" (the surface plane, with a trigger below it), "rock" (a box half sunk, centred),
/// "crate" (a loose 40 kg box, centred), "barrier" (a red box on the ground, centred), "box" (a coloured box, centred),
/// "marker" (a post, its foot on the ground; size = radius, height), "trailer" (the flatbed trailer on its wheels).
/// </remarks>
public sealed class PropKit
{
    readonly Scene _scene;
    readonly Dictionary<(string, string?), Material> _materials = new();

    public PropKit(Scene scene) => _scene = scene;

    /// <summary>Builds every placement of <paramref name="layout"/>.</summary>
    public void BuildAll(LevelLayout layout)
    {
        foreach (var p in layout.Props) Build(p);
    }

    public GameObject Build(Placement p)
    {
        if (p.Kind == "trailer")
        {
            var trailer = TrailerTemplate.Build(_scene, p.Name);
            trailer.Transform.Position = p.Position;
            if (p.Euler != Vector3.Zero) trailer.Transform.EulerAngles = p.Euler;
            return trailer;
        }
        var go = _scene.Create(p.Name);
        go.Transform.Position = p.Position;
        if (p.Euler != Vector3.Zero) go.Transform.EulerAngles = p.Euler;
        switch (p.Kind)
        {
            case "wall":
                go.Tag = "barrier";
                go.AddComponent<BoxCollider>().Size = p.Size;
                break;
            case "ramp":
            {
                var mesh = MeshBuilder.Ramp(p.Size.X, p.Size.Y, p.Size.Z);
                go.AddMesh(mesh, MaterialOf(p, "Ramp", "#B08968"));
                go.AddComponent<MeshCollider>().Mesh = mesh;
                break;
            }
            case "water":
            {
                go.Tag = "water";
                go.Layer = Layers.Water;
                go.AddMesh(MeshBuilder.Plane(p.Size.X, p.Size.Z), WaterMaterial());
                var zone = go.AddComponent<BoxCollider>();
                zone.Size = new Vector3(p.Size.X - 2, p.Size.Y, p.Size.Z - 2);
                zone.Center = new Vector3(0, -0.4f * p.Size.Y, 0);
                zone.IsTrigger = true;
                break;
            }
            case "rock":
                go.Tag = "barrier";
                SolidBox(go, p, MaterialOf(p, "Rock", "#7D7D7D"));
                break;
            case "crate":
                go.Layer = Layers.Props;
                SolidBox(go, p, MaterialOf(p, "Crate", "#C9A66B"));
                go.AddComponent<Rigidbody>().Mass = 40;
                break;
            case "barrier":
                go.Tag = "barrier";
                SolidBox(go, p, MaterialOf(p, "Barrier", "#E63946"));
                break;
            case "box":
                go.AddMesh(MeshBuilder.Box(p.Size.X, p.Size.Y, p.Size.Z), MaterialOf(p, "Box", "#F0F0F0"));
                break;
            case "marker":
                go.AddMesh(MeshBuilder.Cylinder(p.Size.X, p.Size.Y, 10), MaterialOf(p, "Marker", "#FFD23F"));
                break;
            default:
                _scene.Runtime.Log.Error($"Layout prop '{p.Name}' has the unknown kind '{p.Kind}'; left empty.");
                break;
        }
        return go;
    }

    static void SolidBox(GameObject go, Placement p, Material material)
    {
        go.AddMesh(MeshBuilder.Box(p.Size.X, p.Size.Y, p.Size.Z), material);
        go.AddComponent<BoxCollider>().Size = p.Size;
    }

    /// <summary>The kind's shared material in the placement's colour variant (or the kind's own colour).</summary>
    Material MaterialOf(Placement p, string name, string defaultHex)
    {
        var key = (name, p.Variant);
        if (!_materials.TryGetValue(key, out var m))
            _materials[key] = m = new Material(name, Color.FromHex(p.Variant ?? defaultHex));
        return m;
    }

    Material WaterMaterial()
    {
        var key = ("Water", (string?)null);
        if (!_materials.TryGetValue(key, out var m))
            _materials[key] = m = new Material("Water", new Color(0.2f, 0.45f, 0.7f, 0.75f)) { Transparent = true };
        return m;
    }
}
