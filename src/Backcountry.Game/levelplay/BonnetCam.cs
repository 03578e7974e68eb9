using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The bonnet camera: at start it mounts itself on "CAR_BONNET", the bonnet mount of the active vehicle (the level
/// scene holds every vehicle with its mount, and only the chosen one is switched on, so the first active mount is
/// the player's). Without a mount the camera stays where the scene placed it.
/// </summary>
public sealed class BonnetCam : Behaviour
{
    /// <summary>Name of the vehicles' bonnet mount.</summary>
    public const string MountName = "CAR_BONNET";

    Transform? target;

    /// <summary>The mount the camera rides on, once it has started.</summary>
    public Transform? Mount => target;

    protected override void Start()
    {
        target = Find(MountName)?.Transform;
        if (target is null) return;
        Transform.SetParent(target, worldPositionStays: false);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalPosition = Vector3.Zero;
    }
}
