using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Backcountry.Engine.Physics;

/// <summary>
/// Room made ahead in Jitter2's own storage. Jitter2 grows a body's shape list one shape at a time and its collision
/// tree's node and proxy arrays by doubling as shapes go in, with no way to ask for the room first; a large terrain
/// streamed in region by region would then allocate while driving (a 1,152-triangle region 33 KB of list growth, and
/// now and then megabytes of tree). The terrain streamer reserves the room once, at load, through these.
/// </summary>
/// <remarks>
/// They reach Jitter2 2.13's non-public fields by name. Should a later Jitter2 rename or retype them, each does nothing
/// and Jitter2 grows its storage as before: the simulation is the same either way, only where the allocation falls moves.
/// </remarks>
internal static class JitterCapacity
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic;
    static readonly FieldInfo? BodyShapes = typeof(RigidBody).GetField("InternalShapes", Instance);
    static readonly FieldInfo? TreeNodes = typeof(DynamicTree).GetField("nodes", Instance);
    static readonly FieldInfo? TreeProxies = typeof(DynamicTree).GetField("proxies", Instance);
    static readonly FieldInfo? SetElements = TreeProxies?.FieldType.GetField("elements", Instance);

    /// <summary>Whether this Jitter2 has the fields by the names and types used here.</summary>
    public static bool Available => BodyShapes?.FieldType == typeof(List<RigidBodyShape>) && TreeNodes is { IsInitOnly: false, FieldType.IsArray: true }
        && SetElements is { IsInitOnly: false, FieldType.IsArray: true };

    /// <summary>Room in <paramref name="body"/>'s shape list for <paramref name="more"/> shapes beyond those it has.</summary>
    public static void ReserveShapes(RigidBody body, int more)
    {
        if (more > 0 && BodyShapes?.GetValue(body) is List<RigidBodyShape> list) list.EnsureCapacity(list.Count + more);
    }

    /// <summary>Room in the tree for <paramref name="more"/> proxies beyond those it holds (a leaf and a branch each).</summary>
    public static void ReserveProxies(DynamicTree tree, int more)
    {
        if (more <= 0) return;
        Grow(TreeNodes, tree, tree.Nodes.Length + 2 * more);
        if (TreeProxies?.GetValue(tree) is { } set) Grow(SetElements, set, tree.Proxies.Count + more);
    }

    /// <summary>Doubles the array in <paramref name="field"/> (as its owner would) until it holds <paramref name="needed"/> elements.</summary>
    static void Grow(FieldInfo? field, object owner, int needed)
    {
        if (field is null || field.IsInitOnly || field.GetValue(owner) is not Array array || array.Length >= needed) return;
        int length = Math.Max(array.Length, 1);
        while (length < needed) length *= 2;
        var grown = Array.CreateInstance(array.GetType().GetElementType()!, length);
        Array.Copy(array, grown, array.Length);
        field.SetValue(owner, grown);
    }
}
