using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Replays;

/// <summary>
/// The replay viewer, opened over the level from a result panel: the run's vehicle drives its recorded poses (a shade
/// in place of the vehicle, which is hidden meanwhile and left as it stood), watched by the viewer's own camera in
/// one of <see cref="Modes"/>. Play and pause, seek anywhere on the bar, step one fixed step back or on, play at
/// 0.25× to 4×; Space pauses, the arrows step, [ and ] change the speed. Runs on real time, so a level stopped behind
/// its panel plays back all the same. Closing puts the vehicle, the cameras and the panel back as they were.
/// </summary>
/// <remarks>
/// Every fixed step's pose is on the tape, so any moment is at hand at once: a seek lands in the frame it is asked in,
/// however long the run, and stepping back is as cheap as stepping on.
/// </remarks>
public sealed class ReplayViewer : Behaviour
{
    public const string ObjectName = "ReplayViewer", ShadeName = "ReplayCar";
    [ImmutableCache] public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    /// <summary>The camera modes, as text keys, in the order the camera button cycles them.</summary>
    [ImmutableCache] public static readonly string[] Modes = [ReplayTexts.Chase, ReplayTexts.FarChase, ReplayTexts.Above, ReplayTexts.Side];

    public ReplayTape? Tape;
    /// <summary>The result panel the viewer was opened from: hidden while it plays, shown again on close.</summary>
    public GameObject? Panel;
    public UiSlider? SeekBar;
    public UiLabel? TimeLabel, SpeedLabel, CameraLabel, PlayLabel;

    GameObject? _vehicle, _shade;
    Camera? _camera;
    readonly List<MeshRenderer> _hidden = [];
    readonly List<Camera> _camerasOff = [];
    readonly List<UiCanvas> _canvasesOff = [];
    float _seconds;
    bool _playing = true, _settingBar;
    int _speed = Array.IndexOf(Speeds, 1f), _mode;
    Vector3 _camPosition, _sideSpot;
    bool _camPlaced;

    public float Seconds => _seconds;
    /// <summary>Where a scenario last looked (<see cref="ReplayCommands"/>), or null.</summary>
    public float? CheckedSeconds { get; set; }
    public bool Playing => _playing;
    public float Speed => Speeds[_speed];
    public int Mode => _mode;

    protected override void Start()
    {
        if (Tape is null) { Close(); return; }
        _vehicle = ReplayRecorder.instance?.Player;
        if (_vehicle is not null)
        {
            _shade = VehicleShade.Build(GameObject.Scene, _vehicle, ShadeName);
            foreach (var r in _vehicle.GetComponentsInChildren<MeshRenderer>())
                if (r.Enabled) { r.Enabled = false; _hidden.Add(r); }
        }
        foreach (var c in Runtime.Render.Cameras.ToArray())
            if (c.IsActiveAndEnabled) { c.Enabled = false; _camerasOff.Add(c); }
        var cam = GameObject.Scene.Create(ObjectName + "Camera");
        _camera = cam.AddComponent<Camera>();
        _camera.FieldOfView = 60;
        _camera.FarClip = 1500;
        // Drawn last, over any camera the level's own code switches on again meanwhile.
        _camera.Depth = 100;
        Panel?.SetActive(false);
        // The level's own screens (its heads-up display, its buttons) stay out of the way while the replay plays.
        var own = GetComponent<UiCanvas>();
        foreach (var canvas in Runtime.FindObjectsOfType<UiCanvas>())
            if (canvas != own && canvas.Enabled && canvas.GameObject.Scene == GameObject.Scene) { canvas.Enabled = false; _canvasesOff.Add(canvas); }
        SeekBar?.OnChange.Add(v => { if (!_settingBar) Seek(v * Tape.Seconds); });
        Show();
    }

    protected override void Update()
    {
        if (Tape is null) return;
        var input = Runtime.Input;
        // The viewer's keys (Space, the arrows, [ and ] unless rebound) are its own while it is open, not the focus's.
        Runtime.Ui.NavigationKeysHeldBack = true;
        if (input.GetActionDown(InputAction.ReplayPause)) TogglePlay();
        if (input.GetActionDown(InputAction.ReplayStepBack)) StepBack();
        if (input.GetActionDown(InputAction.ReplayStepForward)) StepForward();
        if (input.GetActionDown(InputAction.ReplaySlower)) Slower();
        if (input.GetActionDown(InputAction.ReplayFaster)) Faster();
        if (_playing)
        {
            _seconds += Time.UnscaledDeltaTime * Speed;
            if (_seconds >= Tape.Seconds)
            {
                _seconds = Tape.Seconds;
                _playing = false;
            }
        }
        Show();
    }

    protected override void OnDestroy() => Restore();

    // ---- operations (the viewer's buttons) ----

    public void TogglePlay()
    {
        if (Tape is null) return;
        if (!_playing && _seconds >= Tape.Seconds) _seconds = 0;
        _playing = !_playing;
    }

    public void Seek(float seconds)
    {
        if (Tape is null) return;
        _seconds = Math.Clamp(seconds, 0, Tape.Seconds);
        _camPlaced = false;
    }

    /// <summary>One fixed step back (pauses).</summary>
    public void StepBack()
    {
        _playing = false;
        Seek(_seconds - ReplayTape.StepSeconds);
    }

    /// <summary>One fixed step on (pauses).</summary>
    public void StepForward()
    {
        _playing = false;
        Seek(_seconds + ReplayTape.StepSeconds);
    }

    public void Slower() => _speed = Math.Max(0, _speed - 1);

    public void Faster() => _speed = Math.Min(Speeds.Length - 1, _speed + 1);

    public void NextCamera()
    {
        _mode = (_mode + 1) % Modes.Length;
        _camPlaced = false;
    }

    public void Close()
    {
        Restore();
        Destroy(GameObject);
    }

    // ---- helpers ----

    void Show()
    {
        var tape = Tape!;
        var pose = tape.PoseAt(_seconds);
        if (_shade is not null && pose.Valid) _shade.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (pose.Valid) PlaceCamera(pose);
        var loc = Runtime.Ui.Localization;
        if (TimeLabel is not null)
            TimeLabel.Text = _seconds.ToString("0.00", CultureInfo.InvariantCulture) + " / " + tape.Seconds.ToString("0.00", CultureInfo.InvariantCulture) + " s";
        if (SpeedLabel is not null) SpeedLabel.Text = Speed.ToString("0.##", CultureInfo.InvariantCulture) + "×";
        if (CameraLabel is not null) CameraLabel.Text = loc.Get(Modes[_mode]);
        if (PlayLabel is not null) PlayLabel.Text = loc.Get(_playing ? ReplayTexts.Pause : ReplayTexts.Play);
        if (SeekBar is not null && tape.Seconds > 0)
        {
            _settingBar = true;
            SeekBar.Value = _seconds / tape.Seconds;
            _settingBar = false;
        }
    }

    void PlaceCamera(ReplayPose pose)
    {
        if (_camera is null) return;
        var forward = Vector3.Transform(-Vector3.UnitZ, pose.Rotation);
        var flat = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z) + new Vector3(0, 0, 1e-4f));
        var target = pose.Position + new Vector3(0, 1.2f, 0);
        Vector3 wanted = _mode switch
        {
            0 => pose.Position - flat * 7f + new Vector3(0, 2.8f, 0),
            1 => pose.Position - flat * 14f + new Vector3(0, 6f, 0),
            2 => pose.Position - flat * 2f + new Vector3(0, 28f, 0),
            _ => SideSpot(pose, flat),
        };
        float follow = 1 - MathF.Exp(-6f * Time.UnscaledDeltaTime);
        _camPosition = !_camPlaced || _mode == 3 ? wanted : Vector3.Lerp(_camPosition, wanted, follow);
        _camPlaced = true;
        _camera.Transform.Position = _camPosition;
        _camera.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(target - _camPosition + new Vector3(0, 0, 1e-5f)), Vector3.UnitY);
    }

    /// <summary>A spot beside the way ahead that the vehicle drives past; a new one once it is 45 m away.</summary>
    Vector3 SideSpot(ReplayPose pose, Vector3 flat)
    {
        if (!_camPlaced || Vector3.Distance(_sideSpot, pose.Position) > 45f)
        {
            var ahead = Tape!.PoseAt(_seconds + 2.5f);
            var side = Vector3.Cross(flat, Vector3.UnitY);
            _sideSpot = (ahead.Valid ? ahead.Position : pose.Position + flat * 25f) + side * 9f + new Vector3(0, 2.2f, 0);
        }
        return _sideSpot;
    }

    void Restore()
    {
        Runtime.Ui.NavigationKeysHeldBack = false;
        foreach (var r in _hidden) if (!r.IsDestroyed) r.Enabled = true;
        _hidden.Clear();
        foreach (var c in _camerasOff) if (!c.IsDestroyed) c.Enabled = true;
        _camerasOff.Clear();
        foreach (var c in _canvasesOff) if (!c.IsDestroyed) c.Enabled = true;
        _canvasesOff.Clear();
        if (_shade is { IsDestroyed: false }) Destroy(_shade);
        if (_camera is { IsDestroyed: false }) Destroy(_camera.GameObject);
        _shade = null;
        _camera = null;
        if (Panel is { IsDestroyed: false }) Panel.SetActive(true);
        Panel = null;
    }
}
