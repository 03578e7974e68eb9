using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The crates of a cargo trolley: separate bodies, kept aside until the trolley is first shown, then set on its bed
/// where the vehicle stands and strapped down by the trolley's <see cref="LoadTies"/>, so that steady driving keeps
/// them and rough driving (a hard turn at speed, a jump) throws them off.
/// </summary>
public sealed class CargoLoad : Behaviour
{
    /// <summary>The crates, where each sits in the bed's frame, and how much of the full strap each one's takes.</summary>
    public GameObject[] Crates = [];
    public Vector3[] Slots = [];
    public float[] Holds = [];
    public Transform? Bed;
    public LoadTies? Ties;

    /// <summary>Crates that have not yet touched the ground.</summary>
    public int OnBoard => Crates.Count(c => c is not null && c.GetComponent<goods>() is not { onehit: true });

    /// <summary>True while a strap is close to giving: the driver should slow down.</summary>
    public bool Shifting => Ties is { Warning: true };

    protected override void Start()
    {
        var bed = Bed ?? Transform;
        for (int i = 0; i < Crates.Length && i < Slots.Length; i++)
        {
            var crate = Crates[i];
            if (crate is null) continue;
            crate.Transform.Position = bed.TransformPoint(Slots[i]);
            crate.Transform.Rotation = bed.Rotation;
            crate.SetActive(true);
            if (Ties is not null && crate.GetComponent<Rigidbody>() is { } body)
                Ties.Tie(body, i < Holds.Length ? Holds[i] : 1);
        }
    }
}
