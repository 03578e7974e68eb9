using Backcountry.Engine.Vehicles;
using Backcountry.Game.Garage;

namespace Backcountry.Game.Content.Kits.Vehicles;

/// <summary>
/// The paint and tuning ranges of the vehicle templates. The paint comes from the vehicle's row (its palette holds the
/// factory paint at the default index), and each tuning range holds the vehicle's factory wheels at its factory slider positions
/// exactly, so a vehicle nobody painted or tuned looks and drives as its layout says.
/// </summary>
public static class VehicleFinish
{
    /// <summary>Tyre radius range: 0.8 to 1.3 × the factory radius.</summary>
    public const float RadiusLow = 0.8f, RadiusWidth = 0.5f;
    /// <summary>Spring travel range: 0.6 to 1.5 × the factory travel.</summary>
    public const float SpringLengthLow = 0.6f, SpringLengthWidth = 0.9f;
    /// <summary>Spring force range: 0.5 to 1.75 × the factory force.</summary>
    public const float SpringForceLow = 0.5f, SpringForceWidth = 1.25f;
    /// <summary>Rim offset range in metres (the factory offset is 0).</summary>
    public const float MaxOffset = 0.22f;

    /// <summary>The palette of a template (0xRRGGBBAA per colour) and the index of its factory paint, from its row.</summary>
    public static (uint[] colors, int defaultIndex) Palette(VehicleInfo info) => (info.Palette, info.DefaultColor);

    /// <summary>Adds the paint component to a built vehicle, painting <see cref="VehicleTemplates.BodyMaterial"/>.</summary>
    public static CarColorPalet AddPaint(VehicleController car, VehicleInfo info)
    {
        var (colors, defaultIndex) = Palette(info);
        var paint = new CarColorPalet
        {
            carBody = VehicleTemplates.BodyMaterial(car.GameObject),
            ColorPalet = [.. colors], // the vehicle's own copy: the row stays as shipped
            defaultColorIndex = defaultIndex,
        };
        car.GameObject.AddComponent(paint);
        return paint;
    }

    /// <summary>Adds the tuning component to a built vehicle: ranges round its factory wheels, keys under its name.</summary>
    public static MechanicTuning AddTuning(VehicleController car, VehicleInfo info)
    {
        var l = info.Layout;
        float radius = l.WheelRadius, length = l.SpringLength, force = l.EffectiveSpringMaxForce;
        var tuning = new MechanicTuning
        {
            minRadius = radius * RadiusLow,
            maxRadius = radius * RadiusWidth,
            minSpringLength = length * SpringLengthLow,
            maxSpringLength = length * SpringLengthWidth,
            minSpringStrength = force * SpringForceLow,
            maxSpringStrength = force * SpringForceWidth,
            maxOffset = MaxOffset,
        };
        tuning.MDefault = new MechanicDefault
        {
            KEY = TuningKey(info.Name),
            wheelRadius = FactoryPosition(radius, tuning.minRadius, tuning.maxRadius),
            springLength = FactoryPosition(length, tuning.minSpringLength, tuning.maxSpringLength),
            springStrength = FactoryPosition(force, tuning.minSpringStrength, tuning.maxSpringStrength),
            wheelOfset = 0,
        };
        foreach (var wheel in car.Wheels) tuning.Wc.Add(wheel.Collider);
        car.GameObject.AddComponent(tuning);
        return tuning;
    }

    /// <summary>Prefix of a vehicle's four tuning keys.</summary>
    public static string TuningKey(string vehicleName) => vehicleName + "_";

    /// <summary>
    /// The slider position p with p × width + low equal to <paramref name="value"/> to the last bit, searched among the
    /// floats next to the plain quotient (rounding would otherwise shift a factory wheel by a hair).
    /// </summary>
    public static float FactoryPosition(float value, float low, float width)
    {
        float p = Math.Clamp((value - low) / width, 0, 1);
        float best = p, bestError = float.MaxValue;
        float down = p, up = p;
        for (int k = 0; k < 64; k++)
        {
            foreach (var candidate in (ReadOnlySpan<float>)[up, down])
            {
                float error = MathF.Abs(candidate * width + low - value);
                if (error == 0) return candidate;
                if (error < bestError) (best, bestError) = (candidate, error);
            }
            up = MathF.BitIncrement(up);
            down = MathF.BitDecrement(down);
        }
        return best;
    }
}
