using System.Numerics;

namespace Backcountry.Engine.Input;

/// <summary>
/// Per-frame input: keys (held / went down / went up), mouse, touches (the left mouse button is touch 0),
/// accelerometer, the back key (Escape) and the virtual input rig: axes "Horizontal", "Vertical",
/// "Mouse X", "Mouse Y", "Mouse ScrollWheel" and buttons "Space" (Space, the gamepad's A) and "Reset" (R, the gamepad's
/// Y or Back), fed by the keyboard (arrows/WASD), the gamepad, on-screen controls and scripts. On-screen controls and
/// scripts write the same rig.
/// A mouse button changes state at most once per frame: a press and release that both fell between two frames
/// (a touchpad tap, a fast click, a script's press and release) is a press in the next frame and a release in the
/// one after, so every reader — button-down checks, touch 0, the UI's clicks — sees it.
/// </summary>
public sealed class InputState
{
    /// <summary>Units per second the smoothed axes move towards their target, and fall back to 0.</summary>
    public const float AxisSensitivity = 3f, AxisGravity = 3f;

    /// <summary>The rig button that asks for the player's vehicle to be set back on its wheels.</summary>
    public const string ResetButton = "Reset";

    readonly HashSet<Key> _held = new(), _prevHeld = new();
    readonly HashSet<Key> _injectedKeys = new();
    readonly Dictionary<string, float> _injectedAxes = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _controlAxes = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _controlAxesNext = new(StringComparer.Ordinal);
    readonly HashSet<string> _controlButtons = new(StringComparer.Ordinal), _controlButtonsNext = new(StringComparer.Ordinal);
    readonly HashSet<string> _buttonsHeld = new(StringComparer.Ordinal), _buttonsPrev = new(StringComparer.Ordinal);
    PadButtons _padHeld, _padPrev;
    readonly Dictionary<string, float> _smoothed = new(StringComparer.Ordinal);
    readonly List<Touch> _touches = new();
    readonly Dictionary<int, Vector2> _fingerPositions = new();
    readonly Dictionary<int, Vector2> _currentFingers = new();
    int _mouseButtons, _prevMouseButtons;
    Vector2 _mousePosition, _prevMousePosition;
    bool _firstFrame = true;
    // The buttons held at the last sample of the source (device or injection), and per button the transitions seen
    // but not yet reported: at most one is reported per frame, so a press and release between two samples shows as
    // a press in one frame and a release in the next.
    int _sampledButtons;
    readonly int[] _pendingTransitions = new int[MouseButtonCount];
    const int MouseButtonCount = 3, MaxPendingTransitions = 3;

    /// <summary>The snapshot the host fills before each frame.</summary>
    public DeviceSnapshot Device { get; } = new();

    // ---- injected (scripts, tests, autopilot) ----
    Vector2? _injectedPointer;
    Vector2 _lastInjectedPosition;
    bool _injectedPointerDown;
    // Edges of the injected pointer since the last frame (bit 0), as the device's pressed/released masks.
    int _injectedPressed, _injectedReleased;
    readonly List<(int fingerId, Vector2 position)> _injectedFingers = new();

    public Vector2 MousePosition => _mousePosition;
    public Vector2 MouseDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    public bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>Emulated accelerometer in g (x tilts right, y up, z towards the screen). Set by keys or by <see cref="SetAccelerometer"/>.</summary>
    public Vector3 Acceleration { get; private set; } = new(0, -1, 0);
    Vector3? _accelOverride;

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    public bool GamepadConnected => Device.PadConnected;

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _held.Contains(key) && !_prevHeld.Contains(key);
    public bool GetKeyUp(Key key) => !_held.Contains(key) && _prevHeld.Contains(key);

    /// <summary>Mouse button held: 0 left, 1 right, 2 middle.</summary>
    public bool GetMouseButton(int button) => (_mouseButtons & (1 << button)) != 0;
    public bool GetMouseButtonDown(int button) => GetMouseButton(button) && (_prevMouseButtons & (1 << button)) == 0;
    public bool GetMouseButtonUp(int button) => !GetMouseButton(button) && (_prevMouseButtons & (1 << button)) != 0;

    public bool GetButton(string name) => _buttonsHeld.Contains(name);
    public bool GetButtonDown(string name) => _buttonsHeld.Contains(name) && !_buttonsPrev.Contains(name);
    public bool GetButtonUp(string name) => !_buttonsHeld.Contains(name) && _buttonsPrev.Contains(name);

    /// <summary>Whether every gamepad button of <paramref name="buttons"/> is held this frame, and whether one of them went down this frame.</summary>
    public bool GetPadButton(PadButtons buttons) => (_padHeld & buttons) == buttons;
    public bool GetPadButtonDown(PadButtons buttons) => (_padHeld & buttons) == buttons && (_padPrev & buttons) != buttons;

    /// <summary>Smoothed axis value −1…1 ("Horizontal", "Vertical"); the mouse axes are per-frame deltas.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => MouseDelta.X * 0.1f,
        "Mouse Y" => -MouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => ScrollDelta * 0.1f,
        _ => _smoothed.TryGetValue(name, out var v) ? v : 0f,
    };

    /// <summary>Unsmoothed axis value: −1, 0 or 1 from keys, or the analogue value of a stick, control or script.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" or "Vertical" => RawAxis(name),
        _ => GetAxis(name),
    };

    // ---- writers: on-screen controls (per frame) and scripts (held until cleared) ----

    /// <summary>An on-screen control's axis value for this frame; controls write it every frame they are held.</summary>
    public void SetControlAxis(string name, float value) =>
        _controlAxesNext[name] = Math.Clamp(value + (_controlAxesNext.TryGetValue(name, out var v) ? v : 0), -1, 1);

    /// <summary>An on-screen control holding a rig button for this frame.</summary>
    public void SetControlButton(string name) => _controlButtonsNext.Add(name);

    /// <summary>A script or the autopilot holding an axis until <see cref="ClearInjectedAxis"/>.</summary>
    public void InjectAxis(string name, float value) => _injectedAxes[name] = Math.Clamp(value, -1, 1);
    public void ClearInjectedAxis(string name) => _injectedAxes.Remove(name);

    /// <summary>A script holding a key until <see cref="ReleaseInjectedKey"/>.</summary>
    public void InjectKey(Key key) => _injectedKeys.Add(key);
    public void ReleaseInjectedKey(Key key) => _injectedKeys.Remove(key);

    /// <summary>
    /// A script placing the pointer (touch 0 / mouse) in window pixels, pressed or not; null gives it back to the device.
    /// Every press and release counts, even several before one frame: a press and release injected between two frames
    /// is a click (reported as a press in the next frame and a release in the one after, at the last injected position).
    /// </summary>
    public void InjectPointer(Vector2? position, bool down)
    {
        bool nowDown = position.HasValue && down;
        if (nowDown && !_injectedPointerDown) _injectedPressed = 1;
        if (!nowDown && _injectedPointerDown) _injectedReleased = 1;
        _injectedPointer = position;
        if (position is { } p) _lastInjectedPosition = p;
        _injectedPointerDown = nowDown;
    }

    /// <summary>Tests: extra fingers held this frame and on (replaces the previous list).</summary>
    public void InjectFingers(IEnumerable<(int fingerId, Vector2 position)> fingers)
    {
        _injectedFingers.Clear();
        _injectedFingers.AddRange(fingers);
    }

    /// <summary>Overrides the emulated accelerometer (null returns it to the keys).</summary>
    public void SetAccelerometer(Vector3? value) => _accelOverride = value;

    public void ClearInjected()
    {
        _injectedAxes.Clear(); _injectedKeys.Clear(); _injectedPointer = null; _injectedPointerDown = false; _injectedFingers.Clear();
        _injectedPressed = _injectedReleased = 0;
    }

    /// <summary>Called by the runtime at the start of a frame: folds the device snapshot and injections into this frame's state.</summary>
    internal void BeginFrame(float unscaledDt)
    {
        _prevHeld.Clear(); foreach (var k in _held) _prevHeld.Add(k);
        _held.Clear();
        foreach (var k in Device.KeysHeld) _held.Add(k);
        foreach (var k in _injectedKeys) _held.Add(k);

        _prevMouseButtons = _mouseButtons;
        _prevMousePosition = _mousePosition;
        SampleMouse();
        MouseDelta = _firstFrame ? Vector2.Zero : _mousePosition - _prevMousePosition;
        ScrollDelta = Device.ScrollDelta;
        _firstFrame = false;

        _controlAxes.Clear(); foreach (var kv in _controlAxesNext) _controlAxes[kv.Key] = kv.Value;
        _controlAxesNext.Clear();
        _controlButtons.Clear(); foreach (var b in _controlButtonsNext) _controlButtons.Add(b);
        _controlButtonsNext.Clear();

        _padPrev = _padHeld;
        _padHeld = Device.PadButtons;
        _buttonsPrev.Clear(); foreach (var b in _buttonsHeld) _buttonsPrev.Add(b);
        _buttonsHeld.Clear();
        if (_held.Contains(Key.Space) || (Device.PadButtons & PadButtons.A) != 0 || _controlButtons.Contains("Space")) _buttonsHeld.Add("Space");
        if (_held.Contains(Key.R) || (Device.PadButtons & (PadButtons.Y | PadButtons.Back)) != 0) _buttonsHeld.Add(ResetButton);
        foreach (var b in _controlButtons) _buttonsHeld.Add(b);

        UpdateAxis("Horizontal", unscaledDt);
        UpdateAxis("Vertical", unscaledDt);
        UpdateTouches();
        UpdateAccelerometer(unscaledDt);
    }

    /// <summary>
    /// Reads the pointer from the injection (while a script holds it, or has edges left to deliver) or the device, and
    /// turns what happened since the last frame into at most one reported transition per button.
    /// </summary>
    void SampleMouse()
    {
        int held, pressed, released;
        if (_injectedPointer.HasValue || (_injectedPressed | _injectedReleased) != 0)
        {
            // A pointer given back right after an injected tap still delivers the tap where it was injected.
            _mousePosition = _injectedPointer ?? _lastInjectedPosition;
            held = _injectedPointerDown ? 1 : 0;
            pressed = _injectedPressed;
            released = _injectedReleased;
        }
        else
        {
            _mousePosition = Device.MousePosition;
            held = Device.MouseButtons;
            pressed = Device.MouseButtonsPressed;
            released = Device.MouseButtonsReleased;
        }
        _injectedPressed = _injectedReleased = 0;
        Device.MouseButtonsPressed = Device.MouseButtonsReleased = 0;

        for (int b = 0; b < MouseButtonCount; b++)
        {
            int bit = 1 << b;
            bool was = (_sampledButtons & bit) != 0, now = (held & bit) != 0;
            bool wentDown = (pressed & bit) != 0, wentUp = (released & bit) != 0;
            // The fewest transitions that lead from the last sample to this one and include every edge reported:
            // up → up with a press is a tap (2), held → held with a release is a fast second click (2), and a
            // change of state with the opposite edge as well is a tap before or after it (3).
            int seen = was == now
                ? ((was ? wentUp : wentDown) ? 2 : 0)
                : ((was ? wentDown : wentUp) ? 3 : 1);
            int pending = _pendingTransitions[b] + seen;
            if (pending > 0)
            {
                _mouseButtons ^= bit;
                pending--;
            }
            // After a long stall, drop whole clicks rather than replay them for many frames (parity keeps the end state).
            while (pending > MaxPendingTransitions) pending -= 2;
            _pendingTransitions[b] = pending;
        }
        _sampledButtons = held;
    }

    float RawAxis(string name)
    {
        if (_injectedAxes.TryGetValue(name, out var injected)) return injected;
        float v = 0;
        if (name == "Horizontal")
        {
            if (_held.Contains(Key.Left) || _held.Contains(Key.A)) v -= 1;
            if (_held.Contains(Key.Right) || _held.Contains(Key.D)) v += 1;
            if ((Device.PadButtons & PadButtons.DPadLeft) != 0) v -= 1;
            if ((Device.PadButtons & PadButtons.DPadRight) != 0) v += 1;
            if (Device.PadConnected && MathF.Abs(Device.PadLeftStick.X) > 0.15f) v += Device.PadLeftStick.X;
        }
        else
        {
            if (_held.Contains(Key.Down) || _held.Contains(Key.S)) v -= 1;
            if (_held.Contains(Key.Up) || _held.Contains(Key.W)) v += 1;
            if ((Device.PadButtons & PadButtons.DPadDown) != 0) v -= 1;
            if ((Device.PadButtons & PadButtons.DPadUp) != 0) v += 1;
            if (Device.PadConnected) v += Device.PadRightTrigger - Device.PadLeftTrigger;
            if (Device.PadConnected && MathF.Abs(Device.PadLeftStick.Y) > 0.15f) v += Device.PadLeftStick.Y;
        }
        if (_controlAxes.TryGetValue(name, out var control)) v += control;
        return Math.Clamp(v, -1, 1);
    }

    void UpdateAxis(string name, float dt)
    {
        float target = RawAxis(name);
        float current = _smoothed.TryGetValue(name, out var c) ? c : 0;
        bool analogue = _injectedAxes.ContainsKey(name) || _controlAxes.ContainsKey(name);
        if (analogue) current = target; // scripts and on-screen controls are already analogue: no smoothing lag
        else if (target == 0) current = Core.MathEx.MoveTowards(current, 0, AxisGravity * dt);
        else
        {
            if (MathF.Sign(current) != MathF.Sign(target) && current != 0) current = 0; // snap on reversal
            current = Core.MathEx.MoveTowards(current, target, AxisSensitivity * dt);
        }
        _smoothed[name] = current;
    }

    void UpdateTouches()
    {
        _touches.Clear();
        _currentFingers.Clear();
        if ((_mouseButtons & 1) != 0) _currentFingers[0] = _mousePosition;
        foreach (var (id, pos) in Device.Fingers) _currentFingers[id] = pos;
        foreach (var (id, pos) in _injectedFingers) _currentFingers[id] = pos;

        foreach (var (id, pos) in _currentFingers)
        {
            if (_fingerPositions.TryGetValue(id, out var prev))
            {
                var delta = pos - prev;
                _touches.Add(new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, prev) in _fingerPositions)
            if (!_currentFingers.ContainsKey(id)) _touches.Add(new Touch(id, prev, Vector2.Zero, TouchPhase.Ended));
        _fingerPositions.Clear();
        foreach (var (id, pos) in _currentFingers) _fingerPositions[id] = pos;
        if (_touches.Count > 1) _touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
    }

    void UpdateAccelerometer(float dt)
    {
        if (_accelOverride is { } forced) { Acceleration = forced; return; }
        // Desktop emulation: Q/E tilt the device left/right, easing back when released.
        float target = 0;
        if (_held.Contains(Key.Q)) target -= 0.6f;
        if (_held.Contains(Key.E)) target += 0.6f;
        float x = Core.MathEx.MoveTowards(Acceleration.X, target, 2f * dt);
        Acceleration = new Vector3(x, -MathF.Sqrt(MathF.Max(0, 1 - x * x)), 0);
    }
}
