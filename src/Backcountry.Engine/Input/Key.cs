namespace Backcountry.Engine.Input;

/// <summary>Keyboard keys the engine knows (the desktop maps its device keys onto these).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace, Delete,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PageUp, PageDown, Home, End, Insert,
    OemPlus, OemMinus, OemComma, OemPeriod,
    OemOpenBrackets, OemCloseBrackets,
}

/// <summary>Phase of a touch in this frame.</summary>
public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse's left button, which is touch 0 on the desktop).</summary>
public readonly record struct Touch(int FingerId, System.Numerics.Vector2 Position, System.Numerics.Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Gamepad buttons the rig reads.</summary>
[Flags]
public enum PadButtons
{
    None = 0, A = 1, B = 2, X = 4, Y = 8, Start = 16, Back = 32, LeftShoulder = 64, RightShoulder = 128,
    DPadUp = 256, DPadDown = 512, DPadLeft = 1024, DPadRight = 2048,
}

/// <summary>What the host's devices report for one frame. Positions are window pixels, origin top-left.</summary>
public sealed class DeviceSnapshot
{
    public readonly HashSet<Key> KeysHeld = new();
    public System.Numerics.Vector2 MousePosition;
    /// <summary>Buttons held at the moment of sampling: bit 0 left, 1 right, 2 middle.</summary>
    public int MouseButtons;
    /// <summary>
    /// Buttons (bits as <see cref="MouseButtons"/>) that went down since the previous frame, even when already up again:
    /// a host with button events sets them, so that a press and release between two samples is not lost.
    /// The input state clears them when it reads them.
    /// </summary>
    public int MouseButtonsPressed;
    /// <summary>Buttons that went up since the previous frame, even when down again (a fast second click); cleared as <see cref="MouseButtonsPressed"/>.</summary>
    public int MouseButtonsReleased;
    /// <summary>Wheel notches this frame (+1 per notch up).</summary>
    public float ScrollDelta;
    public bool PadConnected;
    public System.Numerics.Vector2 PadLeftStick;
    /// <summary>The right stick, −1…1 on each axis, +Y up; the rig leaves it to cameras.</summary>
    public System.Numerics.Vector2 PadRightStick;
    public float PadLeftTrigger, PadRightTrigger;
    public PadButtons PadButtons;
    public bool HasFocus = true;
    /// <summary>Extra fingers beyond the mouse (multi-touch screens or tests).</summary>
    public readonly List<(int fingerId, System.Numerics.Vector2 position)> Fingers = new();

    public void Clear()
    {
        KeysHeld.Clear(); MouseButtons = MouseButtonsPressed = MouseButtonsReleased = 0; ScrollDelta = 0; PadConnected = false; PadLeftStick = PadRightStick = default;
        PadLeftTrigger = PadRightTrigger = 0; PadButtons = 0; Fingers.Clear();
    }
}
