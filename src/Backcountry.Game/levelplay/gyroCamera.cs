#pragma warning disable CS8981 // the tilt camera keeps its lower-case name, which the scenes use
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Platform;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// The tilt camera: while following is on it rolls (its local z angle) towards the device's roll read from the
/// accelerometer, so the picture stays level with the world while the player tilts the device. Following starts
/// from "SCREENTILT" (1, the default, is on); <see cref="OnOffTilt"/> changes it for the scene's lifetime.
/// </summary>
public sealed class gyroCamera : Behaviour
{
    /// <summary>Rate per second of the roll's approach to the device's.</summary>
    public const float Rate = 2.5f;

    bool tilten;

    /// <summary>Tilt following is on.</summary>
    public bool Following => tilten;

    protected override void Start() => tilten = PrefKeys.ScreenTilt.Read(Runtime.Prefs) == 1;

    protected override void Update()
    {
        if (!tilten) return;
        var a = Runtime.Input.Acceleration;
        float target = -MathF.Atan2(a.X, MathF.Sqrt(a.Y * a.Y + a.Z * a.Z)) * 57.295776f;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, LerpAngle(e.Z, target, Time.DeltaTime * Rate));
    }

    /// <summary>Switches tilt following on or off; off also levels the camera (local angles 0, 0, 0).</summary>
    public void OnOffTilt(bool status)
    {
        tilten = status;
        if (!status) Transform.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>From <paramref name="from"/> towards <paramref name="to"/> (degrees) by the fraction <paramref name="t"/> of the shorter way round.</summary>
    public static float LerpAngle(float from, float to, float t) => from + MathEx.Wrap180(to - from) * MathEx.Clamp01(t);
}
