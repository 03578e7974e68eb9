using Backcountry.Engine.Core;
using Backcountry.Engine.Input;

namespace Backcountry.Engine.Vehicles;

/// <summary>Steers from the device's tilt (the accelerometer's x; Q/E on the desktop): half a g to the side is full lock.</summary>
public sealed class TiltSteering : Behaviour
{
    /// <summary>Tilt in g for full steering.</summary>
    public float FullLockTilt = 0.5f;
    /// <summary>Tilt in g ignored round the centre.</summary>
    public float DeadZone = 0.04f;

    protected internal override void Update()
    {
        float x = Runtime.Input.Acceleration.X;
        if (MathF.Abs(x) < DeadZone) return;
        Runtime.Input.SetControlAxis("Horizontal", Math.Clamp((x - MathF.Sign(x) * DeadZone) / (FullLockTilt - DeadZone), -1, 1));
    }
}
