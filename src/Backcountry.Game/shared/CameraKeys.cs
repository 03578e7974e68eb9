using Backcountry.Engine.Input;

namespace Backcountry.Game.Shared;

/// <summary>The one place the camera key is read: C on the keyboard, the right shoulder on a gamepad.</summary>
public static class CameraKeys
{
    public const Key Keyboard = Key.C;
    public const PadButtons Pad = PadButtons.RightShoulder;

    /// <summary>True on the frame the camera key or button went down.</summary>
    public static bool Pressed(InputState input) => input.GetKeyDown(Keyboard) || input.GetPadButtonDown(Pad);
}
