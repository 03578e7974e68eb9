using Backcountry.Engine.Input;

namespace Backcountry.Game.Shared;

/// <summary>
/// The one place the camera control is read: C on the keyboard and X on a gamepad unless the player rebound it
/// (<see cref="InputAction.Camera"/>).
/// </summary>
public static class CameraKeys
{
    /// <summary>True on the frame the camera key or button went down.</summary>
    public static bool Pressed(InputState input) => input.GetActionDown(InputAction.Camera);
}
