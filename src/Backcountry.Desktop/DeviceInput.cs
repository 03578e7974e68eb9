using System.Runtime.InteropServices;
using Backcountry.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Backcountry.Desktop;

/// <summary>
/// Reads MonoGame's keyboard, mouse and first gamepad into the runtime's device snapshot once per frame. Mouse buttons
/// come from SDL's button events where they can be watched (<see cref="SdlMouseButtons"/>), so that a click whose
/// press and release fall between two frames (a touchpad tap, a fast click) is reported; otherwise they are polled.
/// </summary>
sealed class DeviceInput
{
    static readonly Key[] KeyMap = BuildKeyMap();

    Keys[] _pressed = new Keys[16];
    readonly HashSet<Key> _tapped = new();
    int? _lastWheel;
    bool _watchTried;

    /// <summary>
    /// Records a key that went down between two polls (from the window's key events), so that a press and release
    /// inside one frame still counts as held for a frame.
    /// </summary>
    public void OnKeyDown(Keys key)
    {
        int k = (int)key;
        if ((uint)k < (uint)KeyMap.Length && KeyMap[k] != Key.None) _tapped.Add(KeyMap[k]);
    }

    public void Read(DeviceSnapshot device, bool focused)
    {
        device.Clear();
        device.HasFocus = focused;

        var mouse = Mouse.GetState();
        device.MousePosition = new System.Numerics.Vector2(mouse.X, mouse.Y);
        // The wheel value is cumulative, 120 per notch.
        int wheel = mouse.ScrollWheelValue;
        device.ScrollDelta = _lastWheel is int last ? (wheel - last) / 120f : 0f;
        _lastWheel = wheel;
        // The watch is installed at the first read, when MonoGame has loaded and started SDL.
        if (!_watchTried) { _watchTried = true; SdlMouseButtons.TryInstall(PolledButtons(mouse)); }
        if (!focused)
        {
            // No keys or buttons stay held while another window has the focus.
            _tapped.Clear();
            SdlMouseButtons.Resync(PolledButtons(mouse));
            return;
        }

        var keyboard = Keyboard.GetState();
        int count = keyboard.GetPressedKeyCount();
        if (count > _pressed.Length) _pressed = new Keys[count * 2];
        keyboard.GetPressedKeys(_pressed);
        for (int i = 0; i < count; i++)
        {
            int k = (int)_pressed[i];
            if ((uint)k < (uint)KeyMap.Length && KeyMap[k] != Key.None) device.KeysHeld.Add(KeyMap[k]);
        }
        foreach (var key in _tapped) device.KeysHeld.Add(key);
        _tapped.Clear();

        if (!SdlMouseButtons.TryTake(out device.MouseButtons, out device.MouseButtonsPressed, out device.MouseButtonsReleased))
            device.MouseButtons = PolledButtons(mouse);

        // The first pad plugged in, whichever slot the system gave it; one plugged in or out mid-game is picked up or
        // let go on the next frame.
        var pad = GamePad.GetState(PlayerIndex.One);
        for (int i = 1; i < 4 && !pad.IsConnected; i++) pad = GamePad.GetState((PlayerIndex)i);
        if (!pad.IsConnected) return;
        device.PadConnected = true;
        device.PadLeftStick = new System.Numerics.Vector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y);
        device.PadRightStick = new System.Numerics.Vector2(pad.ThumbSticks.Right.X, pad.ThumbSticks.Right.Y);
        device.PadLeftTrigger = pad.Triggers.Left;
        device.PadRightTrigger = pad.Triggers.Right;
        var b = PadButtons.None;
        if (pad.Buttons.A == ButtonState.Pressed) b |= PadButtons.A;
        if (pad.Buttons.B == ButtonState.Pressed) b |= PadButtons.B;
        if (pad.Buttons.X == ButtonState.Pressed) b |= PadButtons.X;
        if (pad.Buttons.Y == ButtonState.Pressed) b |= PadButtons.Y;
        if (pad.Buttons.Start == ButtonState.Pressed) b |= PadButtons.Start;
        if (pad.Buttons.Back == ButtonState.Pressed) b |= PadButtons.Back;
        if (pad.Buttons.LeftShoulder == ButtonState.Pressed) b |= PadButtons.LeftShoulder;
        if (pad.Buttons.RightShoulder == ButtonState.Pressed) b |= PadButtons.RightShoulder;
        if (pad.DPad.Up == ButtonState.Pressed) b |= PadButtons.DPadUp;
        if (pad.DPad.Down == ButtonState.Pressed) b |= PadButtons.DPadDown;
        if (pad.DPad.Left == ButtonState.Pressed) b |= PadButtons.DPadLeft;
        if (pad.DPad.Right == ButtonState.Pressed) b |= PadButtons.DPadRight;
        device.PadButtons = b;
    }

    static int PolledButtons(MouseState mouse) =>
        (mouse.LeftButton == ButtonState.Pressed ? 1 : 0) | (mouse.RightButton == ButtonState.Pressed ? 2 : 0) |
        (mouse.MiddleButton == ButtonState.Pressed ? 4 : 0);

    static Key[] BuildKeyMap()
    {
        var map = new Key[256];
        void Set(Keys from, Key to) => map[(int)from] = to;
        for (int i = 0; i < 26; i++) Set(Keys.A + i, Key.A + i);
        for (int i = 0; i < 10; i++) Set(Keys.D0 + i, Key.D0 + i);
        for (int i = 0; i < 12; i++) Set(Keys.F1 + i, Key.F1 + i);
        Set(Keys.Up, Key.Up); Set(Keys.Down, Key.Down); Set(Keys.Left, Key.Left); Set(Keys.Right, Key.Right);
        Set(Keys.Space, Key.Space); Set(Keys.Enter, Key.Enter); Set(Keys.Escape, Key.Escape); Set(Keys.Tab, Key.Tab);
        Set(Keys.Back, Key.Backspace); Set(Keys.Delete, Key.Delete);
        Set(Keys.LeftShift, Key.LeftShift); Set(Keys.RightShift, Key.RightShift);
        Set(Keys.LeftControl, Key.LeftControl); Set(Keys.RightControl, Key.RightControl);
        Set(Keys.LeftAlt, Key.LeftAlt); Set(Keys.RightAlt, Key.RightAlt);
        Set(Keys.PageUp, Key.PageUp); Set(Keys.PageDown, Key.PageDown); Set(Keys.Home, Key.Home); Set(Keys.End, Key.End);
        Set(Keys.Insert, Key.Insert);
        Set(Keys.OemPlus, Key.OemPlus); Set(Keys.OemMinus, Key.OemMinus); Set(Keys.OemComma, Key.OemComma); Set(Keys.OemPeriod, Key.OemPeriod);
        Set(Keys.OemOpenBrackets, Key.OemOpenBrackets); Set(Keys.OemCloseBrackets, Key.OemCloseBrackets);
        return map;
    }

    /// <summary>
    /// An SDL event watch that records the mouse button events between two frames. MonoGame 3.8 DesktopGL has no mouse
    /// button events and polls SDL's button state once per frame (its issue #5988), so a press and release between two
    /// polls never shows. SDL calls a watch for every event as it is queued, on the thread that pumps the events
    /// (MonoGame's game thread). The held state is kept from the events too: the poll reads the window system at
    /// another moment, and mixing the two could report one click twice.
    /// </summary>
    static class SdlMouseButtons
    {
        const uint MouseButtonDownEvent = 0x401, MouseButtonUpEvent = 0x402;
        const uint InitVideo = 0x20;
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then the button (1 left, 2 middle, 3 right).
        const int ButtonOffset = 16;

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        delegate void AddEventWatchFunction(EventFilter filter, IntPtr userData);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
        delegate uint WasInitFunction(uint flags);

        static readonly Lock Gate = new();
        // NOTE: SDL keeps a pointer to this delegate for the rest of the process; this reference keeps it alive.
        static EventFilter? _filter;
        static int _held, _pressed, _released;

        /// <summary>Watches SDL's button events if the SDL library MonoGame runs on can be found; polling stays otherwise.</summary>
        public static void TryInstall(int heldNow)
        {
            if (_filter is not null) return;
            foreach (var path in LibraryCandidates())
            {
                if (!NativeLibrary.TryLoad(path, out var lib)) continue;
                // Another copy of the library than MonoGame's would be loaded fresh and never see an event: only the
                // one whose video part is already started is MonoGame's.
                if (!NativeLibrary.TryGetExport(lib, "SDL_WasInit", out var wasInit) ||
                    (Marshal.GetDelegateForFunctionPointer<WasInitFunction>(wasInit)(InitVideo) & InitVideo) == 0 ||
                    !NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var addWatch))
                {
                    NativeLibrary.Free(lib);
                    continue;
                }
                Resync(heldNow);
                _filter = OnEvent;
                Marshal.GetDelegateForFunctionPointer<AddEventWatchFunction>(addWatch)(_filter, IntPtr.Zero);
                return;
            }
        }

        /// <summary>The held buttons and the edges since the last call; false when no watch is installed.</summary>
        public static bool TryTake(out int held, out int pressed, out int released)
        {
            held = pressed = released = 0;
            if (_filter is null) return false;
            lock (Gate)
            {
                held = _held;
                pressed = _pressed;
                released = _released;
                _pressed = _released = 0;
            }
            return true;
        }

        /// <summary>Forgets the edges and takes the held state from a poll (while the window is not focused).</summary>
        public static void Resync(int heldNow)
        {
            lock (Gate)
            {
                _held = heldNow;
                _pressed = _released = 0;
            }
        }

        static int OnEvent(IntPtr userData, IntPtr sdlEvent)
        {
            // Nothing may be thrown back into SDL.
            try
            {
                uint type = (uint)Marshal.ReadInt32(sdlEvent);
                if (type is not (MouseButtonDownEvent or MouseButtonUpEvent)) return 1;
                int bit = Marshal.ReadByte(sdlEvent, ButtonOffset) switch { 1 => 1, 3 => 2, 2 => 4, _ => 0 };
                if (bit == 0) return 1;
                lock (Gate)
                {
                    if (type == MouseButtonDownEvent) { _held |= bit; _pressed |= bit; }
                    else { _held &= ~bit; _released |= bit; }
                }
            }
            catch (Exception) { }
            return 1;
        }

        static IEnumerable<string> LibraryCandidates()
        {
            string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
            string rid = RuntimeInformation.RuntimeIdentifier;
            var folders = new[] { AppContext.BaseDirectory, Path.GetDirectoryName(typeof(Game).Assembly.Location) ?? "" };
            foreach (var folder in folders.Where(f => f.Length > 0).Distinct())
            {
                yield return Path.Combine(folder, "runtimes", rid, "native", file);
                yield return Path.Combine(folder, file);
            }
            yield return file; // the loader's own search, which finds a library already loaded under this name first
        }
    }
}
