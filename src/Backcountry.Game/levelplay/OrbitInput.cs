using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Vehicles;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// Turns the free orbit camera with the pointer: a drag with the right (or middle) mouse button turns it round and up
/// and down, the wheel moves it in and out. The left button stays the on-screen controls'. A gamepad's right stick
/// turns it too.
/// </summary>
public sealed class OrbitInput : Behaviour
{
    /// <summary>Degrees per window pixel of drag, and metres per wheel notch.</summary>
    public const float DegreesPerPixel = 0.3f, MetresPerNotch = 1.5f;
    /// <summary>Degrees per second of the right stick held right over, and the dead zone it ignores.</summary>
    public const float StickDegreesPerSecond = 120f, StickDeadZone = 0.2f;

    public OrbitCameraRig? Rig;

    protected override void Awake() => Rig ??= GetComponent<OrbitCameraRig>();

    protected override void Update()
    {
        if (Rig is null || !Rig.Enabled) return;
        var input = Runtime.Input;
        if (input.GetMouseButton(1) || input.GetMouseButton(2))
        {
            var d = input.MouseDelta;
            Rig.Orbit(-d.X * DegreesPerPixel, d.Y * DegreesPerPixel);
        }
        if (input.ScrollDelta != 0) Rig.Zoom(-input.ScrollDelta * MetresPerNotch);
        var stick = input.Device.PadRightStick;
        if (stick.LengthSquared() > StickDeadZone * StickDeadZone)
        {
            // Real time: the view turns the same while the game is slowed or paused.
            float step = StickDegreesPerSecond * Time.UnscaledDeltaTime;
            Rig.Orbit(-stick.X * step, -stick.Y * step);
        }
    }
}
