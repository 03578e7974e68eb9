using Backcountry.Engine.Audio;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Missions;

/// <summary>
/// A trailer's coupling: a trigger tagged "JointConnector" at the tip of its drawbar. When a vehicle's hitch pin
/// touches it, the mission starts, the trailer is pulled onto the pin and coupled to the vehicle's body, and the
/// coupling is removed, so a trailer is hitched only once. A vehicle facing back into the trailer does not hitch it,
/// and <see cref="OnRefused"/> tells the player why (at most every <see cref="RefusedRepeatSeconds"/> of a touch that goes on).
/// </summary>
public sealed class JointConnector : Behaviour
{
    public const string ConnectorTag = "JointConnector";

    /// <summary>The trailer's coupling hinge.</summary>
    public HingeJoint? kasaJoint;
    /// <summary>The trailer's root, with its <see cref="Dorse"/>.</summary>
    public GameObject? dorse;
    /// <summary>Marker over the coupling.</summary>
    public GameObject? pointFlag;

    /// <summary>Run when a pin's touch is refused because its vehicle faces into the trailer; the level shows why.</summary>
    public readonly CallbackList OnRefused = new();

    /// <summary>Game seconds between two refusals told while the pin stays in the zone.</summary>
    public const float RefusedRepeatSeconds = 3f;

    bool _used;
    double _refusedAt = double.NegativeInfinity;

    /// <summary>Hitches the trailer to the vehicle whose pin object is <paramref name="pin"/>.</summary>
    public void OnConnectJoint(GameObject pin)
    {
        // The coupling goes at the end of the frame; a second touch before then must not hitch again.
        if (_used || dorse is null || dorse.IsDestroyed || pin.IsDestroyed) return;
        // A trailer whose mission failed has lost its hinge and cannot be coupled any more.
        if (kasaJoint is null || kasaJoint.IsDestroyed) return;
        var vehicle = pin.GetComponentInParent<Rigidbody>();
        if (vehicle is null) return;
        // One pin tows one trailer: a second pulled onto a pin already towing would be put inside the first.
        if (Tows(vehicle)) return;
        if (FacesIntoTrailer(vehicle.Transform))
        {
            if (Time.GameTime - _refusedAt < RefusedRepeatSeconds) return;
            _refusedAt = Time.GameTime;
            Log.Info($"{GameObject.Name}: not hitched, the vehicle faces into the trailer");
            OnRefused.Invoke();
            return;
        }
        _used = true;
        var trailer = dorse.GetComponent<Dorse>();
        trailer?.OnStartMission();
        // The trailer's hitch point goes onto the pin; the trailer keeps its heading.
        var offset = pin.Transform.Position - kasaJoint.WorldAnchor;
        if (trailer is not null) trailer.ShiftBy(offset);
        else dorse.Transform.Position += offset;
        kasaJoint.ConnectedBody = vehicle;
        Levelplay.GameSounds.Play(Runtime, Runtime.Audio.Clips.Hitch, 0.9f);
        pointFlag?.SetActive(false);
        Destroy(GameObject);
    }

    /// <summary>True when a trailer is coupled to <paramref name="vehicle"/> already.</summary>
    bool Tows(Rigidbody vehicle)
    {
        foreach (var trailer in Runtime.FindObjectsOfType<Dorse>())
            if (!trailer.IsDestroyed && trailer.Hinge is { ConnectedBody: { } towedBy } && towedBy == vehicle) return true;
        return false;
    }

    /// <summary>
    /// The trailer keeps its heading when it is pulled onto the pin, so a vehicle facing back along the drawbar would
    /// end up inside the trailer's bed. Such a touch does not hitch; the coupling waits for a pin from another heading.
    /// </summary>
    bool FacesIntoTrailer(Transform vehicle)
    {
        var trailerForward = dorse!.Transform.Forward;
        var vehicleForward = vehicle.Forward;
        trailerForward.Y = 0;
        vehicleForward.Y = 0;
        if (trailerForward.LengthSquared() < 1e-6f || vehicleForward.LengthSquared() < 1e-6f) return false;
        return System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(trailerForward), System.Numerics.Vector3.Normalize(vehicleForward)) < MinHeadingDot;
    }

    /// <summary>The cosine of the widest angle between the vehicle's heading and the trailer's at which a touch hitches (about 105°).</summary>
    public const float MinHeadingDot = -0.25f;
}
