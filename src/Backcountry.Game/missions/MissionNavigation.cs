using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Missions;

/// <summary>
/// The arrow that points the way to the end point while a hitched trailer is under way. It floats over the player's
/// vehicle (<see cref="follow"/>, found by the "Player" tag when not set) and turns to face <see cref="target"/>.
/// Any mission's start shows it; any arrival or cargo failure hides it.
/// </summary>
public sealed class MissionNavigation : Behaviour
{
    /// <summary>True while a hitched trailer is under way.</summary>
    public bool enMission;
    /// <summary>The end point the arrow points to; null when no mission is under way.</summary>
    public Transform? target;
    /// <summary>The arrow; its forward axis is the way it points.</summary>
    public GameObject? pointer;
    /// <summary>What the arrow floats over, and how high above it, in metres.</summary>
    public Transform? follow;
    public float height = 3.2f;

    protected override void Awake() => pointer?.SetActive(false);

    protected override void Start()
    {
        Dorse.Mission_OnStart += Dorse__Mission_OnStart;
        Dorse.Mission_OnFinish += Dorse__Mission_OnFinish;
        LoadItem.OnErrorMission += LoadItem__OnErrorMission;
    }

    protected override void OnDestroy()
    {
        Dorse.Mission_OnStart -= Dorse__Mission_OnStart;
        Dorse.Mission_OnFinish -= Dorse__Mission_OnFinish;
        LoadItem.OnErrorMission -= LoadItem__OnErrorMission;
    }

    protected override void Update()
    {
        if (!enMission || pointer is null || target is null || target.GameObject.IsDestroyed) return;
        var from = pointer.Transform.Position;
        var to = target.Position;
        if (Vector3.DistanceSquared(from, to) > 1e-4f) pointer.Transform.LookAt(to);
    }

    protected override void LateUpdate()
    {
        if (follow is null || follow.GameObject.IsDestroyed) follow = Runtime.FindWithTag("Player")?.Transform;
        if (follow is not null) Transform.Position = follow.Position + new Vector3(0, height, 0);
    }

    public void Dorse__Mission_OnStart(int missionId, GameObject? finishTarget)
    {
        target = finishTarget?.Transform;
        enMission = true;
        pointer?.SetActive(true);
    }

    public void Dorse__Mission_OnFinish(MissionKit kit) => Stop();

    public void LoadItem__OnErrorMission(MissionKit kit) => Stop();

    void Stop()
    {
        enMission = false;
        target = null;
        pointer?.SetActive(false);
    }
}
