using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Physics;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Missions;

/// <summary>
/// A mission's trailer, on its root (with its <see cref="MissionKit"/>, rigid body and coupling hinge). Hitched by its
/// <see cref="JointConnector"/>, it announces the mission's start; entering its own end point it uncouples, stops
/// and reports the success; when a cargo item of its mission touches the ground first, it is dropped for good and
/// reports the failure. A trailer that has arrived ignores its cargo.
/// </summary>
public sealed class Dorse : Behaviour, ITriggerHandler
{
    public const string EndMissionTag = "EndMissionPoint", EndBonusTag = "EndBonusPoint";

    static readonly StaticEvent<MissionStartHandler> MissionStart = new("Dorse.Mission_OnStart");
    static readonly StaticEvent<MissionKitHandler> MissionFinish = new("Dorse.Mission_OnFinish");
    static readonly StaticEvent<GamePlayEvent> SuccesBonus = new("Dorse.OnSuccesBonus");

    /// <summary>Raised when a trailer is hitched, before it moves onto the pin.</summary>
    public static event MissionStartHandler Mission_OnStart { add => MissionStart.Add(value); remove => MissionStart.Remove(value); }
    /// <summary>Raised when a trailer reaches its end point.</summary>
    public static event MissionKitHandler Mission_OnFinish { add => MissionFinish.Add(value); remove => MissionFinish.Remove(value); }
    /// <summary>Raised every time a trailer enters a bonus end point.</summary>
    public static event GamePlayEvent OnSuccesBonus { add => SuccesBonus.Add(value); remove => SuccesBonus.Remove(value); }

    /// <summary>The mission's end point, handed to the navigation arrow when the trailer is hitched.</summary>
    public GameObject? finishTarget;
    /// <summary>Set when the trailer has reached its end point.</summary>
    public bool onOff;
    /// <summary>Set when the mission has failed.</summary>
    public bool errorMission;
    /// <summary>Marker over the waiting trailer.</summary>
    public GameObject? startFlag;
    /// <summary>Marker over the end point.</summary>
    public GameObject? finishFlag;
    /// <summary>
    /// The loose loads standing on the bed. They are bodies of their own, so when the trailer is pulled onto the pin
    /// they are moved with it by the same distance.
    /// </summary>
    public Rigidbody[] riders = [];

    MissionKit? _kit;
    HingeJoint? _hinge;
    Rigidbody? _body;

    /// <summary>The trailer's own mission (0 without a kit).</summary>
    public int MissionId => _kit?.missionID ?? 0;

    /// <summary>The coupling hinge while it exists (it is destroyed when the mission fails).</summary>
    public HingeJoint? Hinge => _hinge is { IsDestroyed: false } h ? h : null;

    protected override void Awake()
    {
        _kit = GetComponent<MissionKit>();
        _hinge = GetComponent<HingeJoint>();
        _body = GetComponent<Rigidbody>();
    }

    protected override void Start() => LoadItem.OnErrorMission += LoadItem__OnErrorMission;

    protected override void OnDisable() => LoadItem.OnErrorMission -= LoadItem__OnErrorMission;

    /// <summary>
    /// The trailer is being hitched: the mission starts and its waiting marker goes. A trailer the scene parks as a
    /// kinematic body (so that it and its load rest without costing a physics step) rolls from now on.
    /// </summary>
    public void OnStartMission()
    {
        if (_body is { IsDestroyed: false }) _body.IsKinematic = false;
        MissionStart.Handlers?.Invoke(MissionId, finishTarget);
        startFlag?.SetActive(false);
    }

    /// <summary>Moves the trailer and the loads on it by <paramref name="offset"/> metres, as one piece.</summary>
    public void ShiftBy(Vector3 offset)
    {
        Transform.Position += offset;
        foreach (var rider in riders)
            if (rider is { IsDestroyed: false }) rider.Transform.Position += offset;
    }

    public void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag(EndMissionTag))
        {
            // A dropped trailer pushed into its end point has already ended its mission: it must not end it twice.
            if (onOff || errorMission) return;
            if (_kit is null || go.GetComponentInParent<MissionKit>() is not { } point || point.missionID != _kit.missionID) return;
            finishFlag?.SetActive(false);
            if (Hinge is { } hinge) hinge.ConnectedBody = null;
            // Parked where it arrived.
            if (_body is { IsDestroyed: false }) _body.IsKinematic = true;
            onOff = true;
            MissionFinish.Handlers?.Invoke(_kit);
            MissionGUI.instance?.On_MissionEndPanel(_kit);
            MissionGUI.instance?.CheckMissions();
        }
        else if (go.CompareTag(EndBonusTag)) SuccesBonus.Handlers?.Invoke();
    }

    /// <summary>A cargo item touched the ground: the trailer's own mission fails once, unless it has already arrived.</summary>
    public void LoadItem__OnErrorMission(MissionKit kit)
    {
        if (onOff) return;
        if (kit.missionID != MissionId || errorMission) return;
        errorMission = true;
        if (Hinge is { } hinge)
        {
            hinge.ConnectedBody = null;
            // Off at once, not at the end of the frame: the trailer must not hang on the world for the steps in between.
            hinge.Enabled = false;
            Destroy(hinge);
        }
        _hinge = null;
        MissionGUI.instance?.On_MissionError();
        MissionGUI.instance?.CheckMissions();
    }
}
