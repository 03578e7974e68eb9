using Backcountry.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Backcountry.Desktop;

/// <summary>Reads MonoGame's keyboard, mouse and first gamepad into the runtime's device snapshot once per frame.</summary>
sealed class DeviceInput
{
    static readonly Key[] KeyMap = BuildKeyMap();

    Keys[] _pressed = new Keys[16];
    int? _lastWheel;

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
        if (!focused) return; // no keys or buttons stay held while another window has the focus

        var keyboard = Keyboard.GetState();
        int count = keyboard.GetPressedKeyCount();
        if (count > _pressed.Length) _pressed = new Keys[count * 2];
        keyboard.GetPressedKeys(_pressed);
        for (int i = 0; i < count; i++)
        {
            int k = (int)_pressed[i];
            if ((uint)k < (uint)KeyMap.Length && KeyMap[k] != Key.None) device.KeysHeld.Add(KeyMap[k]);
        }

        if (mouse.LeftButton == ButtonState.Pressed) device.MouseButtons |= 1;
        if (mouse.RightButton == ButtonState.Pressed) device.MouseButtons |= 2;
        if (mouse.MiddleButton == ButtonState.Pressed) device.MouseButtons |= 4;

        var pad = GamePad.GetState(PlayerIndex.One);
        if (!pad.IsConnected) return;
        device.PadConnected = true;
        device.PadLeftStick = new System.Numerics.Vector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y);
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
        return map;
    }
}
