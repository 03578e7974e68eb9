using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The driving camera's modes on one camera rig (the garage flow's "CamKit"): chase, far chase, bonnet and a free
/// orbit, in that order, cycled by the camera key (<see cref="CameraKeys"/>) and every camera button of the scene
/// (<see cref="CamSelectButton"/>), the choice kept in <see cref="Pref"/>. Whoever aims <see cref="Rig"/> at a
/// vehicle aims every mode: the bonnet rides that vehicle's "CAR_BONNET" mount (or a point over its front) and the
/// orbit turns round it. The label, if any, shows the mode's name from the text tables.
/// </summary>
public sealed class CameraModes : Behaviour
{
    /// <summary>The modes in cycling order; each is also the name the label shows.</summary>
    [ImmutableCache]
    public static readonly IReadOnlyList<string> Names = ["Chase", "FarChase", "Bonnet", "Orbit"];
    public const int Chase = 0, FarChase = 1, Bonnet = 2, Orbit = 3;
    /// <summary>How many times the chase view's distance and height the far chase stays out.</summary>
    public const float FarReach = 1.8f;
    /// <summary>Where the bonnet view sits on a vehicle without a mount: metres up and forward of its origin.</summary>
    [ImmutableCache]
    public static readonly Vector3 BonnetFallback = new(0, 1.5f, -0.6f);
    const float BonnetFieldOfView = 65f, BonnetNearClip = 0.1f;

    /// <summary>The chase rig on this object; the orbit rig beside it; the lens under them.</summary>
    public FollowCameraRig? Rig;
    public OrbitCameraRig? OrbitRig;
    public Camera? Lens;
    public UiLabel? NameLabel;
    /// <summary>Where the chosen mode is kept.</summary>
    public IntPref Pref = PrefKeys.DriveCamera;

    int _mode = -1;
    float _fieldOfView, _nearClip;
    Transform? _mountOf;
    Transform? _mount;

    /// <summary>The mode shown (an index into <see cref="Names"/>).</summary>
    public int Current => Math.Max(0, _mode);
    public int Count => Names.Count;

    /// <summary>Raised with the new mode's index whenever the mode changes.</summary>
    public event Action<int>? Changed;

    protected override void Awake()
    {
        Rig ??= GetComponent<FollowCameraRig>();
        OrbitRig ??= GetComponent<OrbitCameraRig>();
        Lens ??= GetComponentInChildren<Camera>();
        if (Lens is not null) (_fieldOfView, _nearClip) = (Lens.FieldOfView, Lens.NearClip);
        CamSelectButton._ChangeCam += Next;
    }

    protected override void Start()
    {
        int stored = Pref.Read(Runtime.Prefs);
        if (stored < 0 || stored >= Names.Count)
        {
            Log.Warning($"{Pref.Key} is {stored}, outside 0-{Names.Count - 1}; using the chase camera");
            stored = Chase;
        }
        Apply(stored);
    }

    protected override void Update()
    {
        if (CameraKeys.Pressed(Runtime.Input)) Next();
        // A vehicle spawned anew while orbiting is orbited in its turn.
        if (_mode == Orbit && OrbitRig is not null && Rig is not null && OrbitRig.Target != Rig.Target) OrbitRig.SetTarget(Rig.Target);
    }

    protected override void LateUpdate()
    {
        if (_mode != Bonnet) return;
        var target = Rig?.Target;
        if (target is null || target.GameObject.IsDestroyed) return;
        if (_mountOf != target)
        {
            _mountOf = target;
            _mount = FindMount(target);
        }
        if (_mount is not null && !_mount.GameObject.IsDestroyed)
        {
            Transform.Position = _mount.Position;
            Transform.Rotation = _mount.Rotation;
        }
        else
        {
            Transform.Position = target.Position + Vector3.Transform(BonnetFallback, target.Rotation);
            Transform.Rotation = target.Rotation;
        }
    }

    protected override void OnDestroy() => CamSelectButton._ChangeCam -= Next;

    /// <summary>Moves on to the next mode (after the orbit, the chase) and keeps it.</summary>
    public void Next() => Show((Current + 1) % Names.Count);

    /// <summary>Shows the mode at <paramref name="index"/> and keeps it; an index outside the modes changes nothing.</summary>
    public void Show(int index)
    {
        if (index < 0 || index >= Names.Count) return;
        Apply(index);
        Pref.Write(Runtime.Prefs, index);
    }

    void Apply(int index)
    {
        bool changed = index != _mode;
        _mode = index;
        if (Rig is not null)
        {
            bool chase = index is Chase or FarChase;
            Rig.Reach = index == FarChase ? FarReach : 1f;
            // Back from the bonnet or the orbit the chase starts behind the vehicle again, not where the camera was.
            if (chase && !Rig.Enabled) Rig.SetTarget(Rig.Target);
            Rig.Enabled = chase;
        }
        if (OrbitRig is not null)
        {
            if (index == Orbit && OrbitRig.Target != Rig?.Target) OrbitRig.SetTarget(Rig?.Target);
            OrbitRig.Enabled = index == Orbit;
        }
        if (Lens is not null)
        {
            Lens.FieldOfView = index == Bonnet ? BonnetFieldOfView : _fieldOfView;
            Lens.NearClip = index == Bonnet ? BonnetNearClip : _nearClip;
        }
        _mountOf = null;
        if (index == Bonnet) LateUpdate();
        if (NameLabel is not null)
        {
            var key = HudTexts.CameraKey(Names[index]);
            if (Runtime.Ui.Localization.Exists(key)) NameLabel.Key = key;
            else NameLabel.Text = Names[index];
        }
        if (changed) Changed?.Invoke(index);
    }

    /// <summary>The bonnet mount under the vehicle's root (the object tagged "Player" above <paramref name="target"/>, or the target).</summary>
    static Transform? FindMount(Transform target)
    {
        var root = target;
        for (var t = target; t is not null; t = t.Parent)
            if (t.GameObject.Tag == "Player") root = t;
        return FindChild(root, BonnetCam.MountName);
    }

    static Transform? FindChild(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindChild(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
