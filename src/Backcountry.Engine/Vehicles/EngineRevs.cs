namespace Backcountry.Engine.Vehicles;

/// <summary>
/// An engine speed for the sound of a vehicle whose physics has no gearbox: from its road speed and throttle it keeps a
/// gear of an automatic box and a smoothed rpm. In a gear the revs follow the road speed; the box shifts up near the
/// top of the revs (early under a light throttle) and down when they sag; a shift dips the revs as the clutch lets go;
/// at a standstill the throttle revs the engine against the slipping clutch; an open throttle adds load on top.
/// </summary>
public sealed class EngineRevs
{
    float _rpm;
    float _sinceShift = 10f;

    public EngineRevs(float idleRpm = 900f, float redlineRpm = 7000f, float topSpeed = 30f, int gears = 5)
    {
        IdleRpm = idleRpm;
        RedlineRpm = MathF.Max(idleRpm + 100f, redlineRpm);
        TopSpeed = topSpeed;
        Gears = Math.Clamp(gears, 1, 8);
        _rpm = idleRpm;
    }

    public float IdleRpm { get; }
    public float RedlineRpm { get; }

    /// <summary>Road speed in m/s at which the top gear nears the rev limit (a speed that is not finite and positive counts as 30 m/s).</summary>
    public float TopSpeed { get; set; }

    public int Gears { get; }

    /// <summary>The gear engaged, 1 to <see cref="Gears"/>.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>The smoothed engine speed, rpm.</summary>
    public float Rpm => _rpm;

    /// <summary>Seconds after a shift during which the revs dip and no other shift is made.</summary>
    public const float ShiftSeconds = 0.35f;

    /// <summary>Road speed in m/s at which <paramref name="gear"/> (1-based) turns the engine at 90 % of the rev limit (the rest is the throttle's load).</summary>
    public float GearTopSpeed(int gear)
    {
        float top = float.IsFinite(TopSpeed) && TopSpeed > 0.5f ? TopSpeed : 30f;
        if (Gears == 1) return top;
        float share = (gear - 1) / (float)(Gears - 1);
        // Closer ratios at the top, the usual staging.
        return top * (0.26f + 0.74f * MathF.Pow(share, 0.85f));
    }

    /// <summary>The revs the road speed asks for in <paramref name="gear"/>, before the idle floor.</summary>
    public float RoadRpm(float speed, int gear) => 0.9f * RedlineRpm * MathF.Abs(speed) / GearTopSpeed(gear);

    /// <summary>Moves the engine on by <paramref name="dt"/> seconds at a road speed (m/s, either way) and a throttle 0–1.</summary>
    public float Step(float speed, float throttle, float dt)
    {
        if (!float.IsFinite(speed)) speed = 0;
        throttle = float.IsFinite(throttle) ? Math.Clamp(throttle, 0f, 1f) : 0f;
        if (!float.IsFinite(dt) || dt <= 0) return _rpm;
        float v = MathF.Abs(speed);
        _sinceShift += dt;

        if (_sinceShift >= ShiftSeconds)
        {
            float road = RoadRpm(v, Gear);
            float upAt = RedlineRpm * (0.5f + 0.38f * throttle);
            if (Gear < Gears && road > upAt)
            {
                Gear++;
                _sinceShift = 0;
            }
            else if (Gear > 1 && road < RedlineRpm * 0.3f && RoadRpm(v, Gear - 1) < RedlineRpm * (0.45f + 0.3f * throttle))
            {
                Gear--;
                _sinceShift = 0;
            }
        }

        float target = MathF.Max(IdleRpm, RoadRpm(v, Gear));
        if (Gear == 1)
        {
            // The clutch slips up to walking pace: the throttle revs the engine free of the road speed.
            float slip = Math.Clamp(1f - v / 3f, 0f, 1f);
            target = MathF.Max(target, IdleRpm + throttle * slip * (0.45f * RedlineRpm - IdleRpm));
        }
        bool shifting = _sinceShift < ShiftSeconds * 0.6f;
        if (!shifting) target += throttle * 0.07f * RedlineRpm;
        target = Math.Clamp(target, IdleRpm * 0.9f, RedlineRpm);

        float tau = target > _rpm ? (shifting ? 0.2f : 0.1f) : (shifting ? 0.06f : 0.3f);
        _rpm += (target - _rpm) * (1f - MathF.Exp(-dt / tau));
        return _rpm;
    }

    /// <summary>Back to idle in first gear.</summary>
    public void Reset()
    {
        _rpm = IdleRpm;
        Gear = 1;
        _sinceShift = 10f;
    }
}
