using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// Where the level scene gets its forty levels, the world's scenery and the free-mode world from: one call per mode and
/// level index, each returning a <see cref="BuiltLevel"/> under <c>parent</c>.
/// </summary>
public static class MenuLevelSource
{
    // Each level's root and start are named after the level controller's field that reaches them, with the index.
    public static BuiltLevel Checkpoint(Scene scene, Transform parent, int n) => Named(CheckpointCourses.Build(scene, parent, n), "ChkPLevels", "ChkPVLvlPosition", n);
    public static BuiltLevel Parking(Scene scene, Transform parent, int n) => Named(ParkingCourses.Build(scene, parent, n), "ParkModelvls", "ParkModeLvlPstn", n);
    public static BuiltLevel Transport(Scene scene, Transform parent, int n) => Named(TransportRoutes.Build(scene, parent, n), "TransportationLevels", "TransportatnPstn", n);
    public static BuiltLevel Derby(Scene scene, Transform parent, int n) => Named(DerbyArenas.Build(scene, parent, n), "DestrctnLvls", "DstrctnLvlPosition", n);

    static BuiltLevel Named(BuiltLevel level, string root, string start, int n)
    {
        string index = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        level.Root.Name = root + "_" + index;
        level.Start.GameObject.Name = start + "_" + index;
        return level;
    }

    /// <summary>The free-mode world content (its <see cref="BuiltLevel.Root"/>, inactive); free mode starts from the checkpoint races' start points.</summary>
    public static BuiltLevel FreeStarts(Scene scene, Transform parent)
    {
        var root = FreeWorld.BuildFreeModeContent(scene, parent);
        root.Name = "FreeMode";
        root.SetActive(false);
        return new BuiltLevel { Root = root, Start = root.Transform };
    }

    /// <summary>The scenery every mode shows: forests, rocks, farms, fences along the track.</summary>
    public static GameObject WorldDecor(Scene scene, Transform parent) => FreeWorld.BuildWorldDecor(scene, parent);
}
