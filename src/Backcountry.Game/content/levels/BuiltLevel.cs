using Backcountry.Engine.Core;

namespace Backcountry.Game.Content.Levels;

/// <summary>
/// What a menu-flow level builder hands to the level scene: the level's root (inactive until the level controller
/// chooses it), its start point, and the pieces of the level the controller's fields point at. A builder creates its
/// logic objects (start, triggers, checkpoints, destination, cargo, opponents) at once and puts its heavy decoration
/// under a <see cref="Kits.LazyDecor"/>, which builds it only when the level is first shown.
/// </summary>
public sealed class BuiltLevel
{
    /// <summary>Parent of everything the level shows; inactive when the builder returns.</summary>
    public GameObject Root = null!;
    /// <summary>The start point: the vehicle takes its world position, then its world rotation.</summary>
    public Transform Start = null!;

    /// <summary>Checkpoint race: the checkpoints' parent (inactive) and the checkpoints in driving order
    /// ("checkpoint_1", "checkpoint_2", … each inactive, tagged "checkpoint"; the last one the finish, tagged "complete").</summary>
    public GameObject? CheckpointsParent;
    public GameObject[] Checkpoints = [];
    /// <summary>Checkpoint race: the countdown in seconds.</summary>
    public float Countdown;
    /// <summary>Checkpoint race: the intro fly-over camera (inactive).</summary>
    public GameObject? IntroCamera;

    /// <summary>Transport: the destination trigger (tagged "complete" or "Park") the arrow points at.</summary>
    public GameObject? Destination;

    /// <summary>Derby: where the opponents start (the level scene puts an opponent vehicle at each).</summary>
    public Transform[] OpponentSpawns = [];
    /// <summary>Derby: where the arena's power-ups stand.</summary>
    public Transform[] PowerSpots = [];

    /// <summary>Where the level's goal is, for the reachability check: the finish, the bay, the destination, or the arena's centre.</summary>
    public System.Numerics.Vector3 Goal;
}
