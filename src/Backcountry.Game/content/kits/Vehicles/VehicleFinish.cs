using Backcountry.Engine.Vehicles;
using Backcountry.Game.Garage;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits.Vehicles;

/// <summary>
/// The paint palettes and tuning ranges of the vehicle templates. Each palette holds the vehicle's factory paint at
/// its default index, and each tuning range holds the vehicle's factory wheels at its factory slider positions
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

    /// <summary>Palettes, 0xRRGGBBAA, and the index of the factory paint; keyed by template name.</summary>
    [ImmutableCache]
    static readonly Dictionary<string, (uint[] colors, int defaultIndex)> Palettes = new()
    {
        ["Jeep_03"] = ([0xC8553DFF, 0xE9E4D8FF, 0x2F5D46FF, 0x3A6EA5FF, 0xF28C28FF, 0x1F2124FF, 0x8A9A5BFF, 0xD9B26FFF, 0x7B2D3BFF, 0x5A6B7CFF], 0),
        ["Pickup_01"] = ([0xF4F1EAFF, 0x2E86ABFF, 0xB8322EFF, 0x1F2124FF, 0x9AA3AAFF, 0x2F5D46FF, 0xE0A526FF, 0x6B4A2EFF, 0x14365CFF, 0xC96F2CFF], 1),
        ["SUV_02"] = ([0xE8E8E4FF, 0x9EA6AEFF, 0x3C3C3CFF, 0x1B2A41FF, 0x7A1E2BFF, 0x2E4D3AFF, 0xB08D57FF, 0x4E6E8EFF, 0x101010FF, 0xC4622DFF], 2),
        ["Monster_04"] = ([0x6A4C93FF, 0x2FBF71FF, 0xFF6B1AFF, 0x1E88E5FF, 0xE53935FF, 0xFFD23FFF, 0x1F2124FF, 0xF4F1EAFF, 0x00A6A6FF, 0xD81B60FF, 0x8BC34AFF, 0x3949ABFF], 0),
        ["Military_05"] = ([0x3F4A2AFF, 0x5B6236FF, 0x8C7B55FF, 0xC2B280FF, 0x4A4F55FF, 0x2B2F33FF, 0x6E5A3CFF, 0xE8E4D6FF, 0x3C5A74FF, 0x7A8C6EFF], 1),
        ["Buggy_06"] = ([0xF2C14EFF, 0xFF5E3AFF, 0x1FB5A3FF, 0x2A7DE1FF, 0xE63975FF, 0x7BC043FF, 0x1F2124FF, 0xF4F1EAFF, 0x9B5DE5FF, 0xFF9F1CFF], 0),
    };

    /// <summary>The palette of a template and its default index; a template without its own gets its factory paint alone.</summary>
    public static (uint[] colors, int defaultIndex) Palette(VehicleInfo info)
    {
        if (Palettes.TryGetValue(info.Name, out var p)) return (p.colors, p.defaultIndex);
        var (r, g, b, a) = info.Paint.ToBytes();
        return ([((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8) | a], 0);
    }

    /// <summary>Adds the paint component to a built vehicle, painting <see cref="VehicleTemplates.BodyMaterial"/>.</summary>
    public static CarColorPalet AddPaint(VehicleController car, VehicleInfo info)
    {
        var (colors, defaultIndex) = Palette(info);
        var paint = new CarColorPalet
        {
            carBody = VehicleTemplates.BodyMaterial(car.GameObject),
            ColorPalet = colors,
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
