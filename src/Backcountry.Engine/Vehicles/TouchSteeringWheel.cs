using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Vehicles;

/// <summary>
/// An on-screen steering wheel: a finger (or the mouse) that grips it turns it by the angle it sweeps round the
/// wheel's centre, up to <see cref="MaxAngle"/> either way, and the rig's "Horizontal" follows the turn. Let go and
/// the wheel springs back to the centre.
/// </summary>
public sealed class TouchSteeringWheel : Behaviour
{
    public float MaxAngle = 120f;
    /// <summary>Degrees per second the wheel returns to the centre once released.</summary>
    public float ReturnSpeed = 540f;

    int _finger = -1;
    float _lastPointerAngle;

    /// <summary>The wheel's turn in degrees, clockwise positive.</summary>
    public float Angle { get; private set; }

    protected internal override void Awake()
    {
        UiRect.Of(GameObject);
        if (GetComponent<UiHitArea>() is null) GameObject.AddComponent<UiHitArea>();
    }

    protected internal override void OnDisable()
    {
        _finger = -1;
        Angle = 0;
    }

    protected internal override void Update()
    {
        var rect = GetComponent<UiRect>()!;
        var screen = rect.ScreenRectangle;
        var centre = screen.Center;
        var input = Runtime.Input;
        Touch? grip = null;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (_finger >= 0 ? t.FingerId == _finger : t.Phase == TouchPhase.Began && screen.Contains(t.Position)) { grip = t; break; }
        }
        if (grip is { } g && g.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
        {
            float pointer = MathF.Atan2(g.Position.Y - centre.Y, g.Position.X - centre.X) * MathEx.Rad2Deg;
            if (_finger < 0) { _finger = g.FingerId; _lastPointerAngle = pointer; }
            // Screen y grows downwards, so a clockwise sweep increases the angle.
            Angle = Math.Clamp(Angle + MathEx.Wrap180(pointer - _lastPointerAngle), -MaxAngle, MaxAngle);
            _lastPointerAngle = pointer;
        }
        else
        {
            _finger = -1;
            Angle = MathEx.MoveTowards(Angle, 0, ReturnSpeed * Time.UnscaledDeltaTime);
        }
        rect.RotationDegrees = Angle;
        if (MathF.Abs(Angle) > 0.5f) input.SetControlAxis("Horizontal", Angle / MaxAngle);
    }
}
