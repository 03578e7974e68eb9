using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Rendering;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// Where the level scene gets its levels, the world's scenery and the free-mode world from: one call per mode and
/// level index, each returning a <see cref="BuiltLevel"/> under <c>parent</c>. Each mode has as many levels as its
/// table has rows (<see cref="CountOf"/>).
/// </summary>
public static class MenuLevelSource
{
    /// <summary>The modes with levels, in the order of the mode screen.</summary>
    [ImmutableCache] public static readonly int[] Modes = [GameMode.Checkpoint, GameMode.Transport, GameMode.Derby, GameMode.Parking];

    /// <summary>How many levels a mode has: the rows of its table (0 for a mode without levels).</summary>
    public static int CountOf(int mode) => mode switch
    {
        GameMode.Checkpoint => CheckpointCourses.Count,
        GameMode.Transport => TransportRoutes.Count,
        GameMode.Derby => DerbyArenas.Count,
        GameMode.Parking => ParkingCourses.Count,
        _ => 0,
    };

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

    /// <summary>The valley's scenery in a mode's country (<see cref="MenuWorldLooks.Of"/>): forests, rocks, farms or houses or spoil heaps, fences along the track.</summary>
    public static GameObject WorldDecor(Scene scene, Transform parent, MenuLook look) => FreeWorld.BuildWorldDecor(scene, parent, look);
}
