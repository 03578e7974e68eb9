using Backcountry.Engine.Core;

namespace Backcountry.Game.Levelplay;

/// <summary>
/// Turns its object about the vertical axis by the curve's value × <see cref="speed"/> degrees on every frame (a rate
/// per frame, not per second), upright: pitch and roll are set to 0 each frame.
/// </summary>
public sealed class Rotator : Behaviour
{
    /// <summary>Turn per frame over time since the start, before <see cref="speed"/>.</summary>
    public AnimationCurve curve = AnimationCurve.Constant(1);
    public float speed = 1f;
    float time;

    protected override void Update()
    {
        time += Time.DeltaTime;
        float value = curve?.Evaluate(time) ?? 0;
        float yaw = Transform.EulerAngles.Y;
        Transform.EulerAngles = new System.Numerics.Vector3(0, MathEx.Wrap360(yaw + value * speed), 0);
    }
}
