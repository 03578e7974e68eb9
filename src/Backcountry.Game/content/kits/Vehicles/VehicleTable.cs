using System.Globalization;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits.Vehicles;

/// <summary>
/// The game's vehicles, one row each, in showroom order: the order of the garage hub's turntable and of the menu flow's
/// vehicle screen and level scene. Every list of vehicles in the game is read from here, so a new vehicle is one row
/// at the end (and its body, if it brings a new one).
/// </summary>
/// <remarks>
/// <see cref="All"/> is the shipped table except inside an <see cref="Extend"/> scope, which adds rows for a test until it
/// is disposed; <see cref="GameStatics.Reset"/> puts the shipped table back as well.
/// </remarks>
public static class VehicleTable
{
    [ImmutableCache] static readonly VehicleInfo[] Shipped =
    [
        new()
        {
            Name = "Jeep_03", Title = "Trail Jeep", Body = VehicleBody.Jeep,
            HubCoins = 0, MenuCash = 0, LevelBonus = 250,
            Palette = [0xC8553DFF, 0xE9E4D8FF, 0x2F5D46FF, 0x3A6EA5FF, 0xF28C28FF, 0x1F2124FF, 0x8A9A5BFF, 0xD9B26FFF, 0x7B2D3BFF, 0x5A6B7CFF],
            DefaultColor = 0,
            Layout = new VehicleLayout
            {
                Mass = 1400, BodySize = new(1.6f, 0.9f, 3.8f), BodyCenter = new(0, 0.95f, 0), CenterOfMass = new(0, 0.87f, 0),
                HalfTrack = 0.93f, FrontAxleZ = -1.25f, RearAxleZ = 1.2f, MountHeight = 0.85f, WheelRadius = 0.42f, SpringLength = 0.32f,
                MaxMotorTorque = 620, MaxBrakeTorque = 1900, TopSpeed = 27, AntiRollForce = 8100,
            },
        },
        new()
        {
            Name = "Pickup_01", Title = "Ranch Pickup", Body = VehicleBody.Pickup,
            HubCoins = 15000, MenuCash = 6000, LevelBonus = 300,
            Palette = [0xF4F1EAFF, 0x2E86ABFF, 0xB8322EFF, 0x1F2124FF, 0x9AA3AAFF, 0x2F5D46FF, 0xE0A526FF, 0x6B4A2EFF, 0x14365CFF, 0xC96F2CFF],
            DefaultColor = 1,
            Layout = new VehicleLayout
            {
                Mass = 1900, BodySize = new(1.8f, 0.95f, 5.0f), BodyCenter = new(0, 1.0f, 0), CenterOfMass = new(0, 1.08f, -0.2f),
                HalfTrack = 1.02f, FrontAxleZ = -1.65f, RearAxleZ = 1.55f, MountHeight = 0.9f, WheelRadius = 0.44f, SpringLength = 0.32f,
                FrontDrive = false, MaxMotorTorque = 1500, MaxBrakeTorque = 2500, TopSpeed = 31, AntiRollForce = 3900, LowGear = 1.7f,
            },
        },
        new()
        {
            Name = "SUV_02", Title = "Summit SUV", Body = VehicleBody.Suv,
            HubCoins = 22000, MenuCash = 9000, LevelBonus = 350,
            Palette = [0xE8E8E4FF, 0x9EA6AEFF, 0x3C3C3CFF, 0x1B2A41FF, 0x7A1E2BFF, 0x2E4D3AFF, 0xB08D57FF, 0x4E6E8EFF, 0x101010FF, 0xC4622DFF],
            DefaultColor = 2,
            Layout = new VehicleLayout
            {
                Mass = 2100, BodySize = new(1.8f, 1.2f, 4.6f), BodyCenter = new(0, 1.1f, 0), CenterOfMass = new(0, 1.28f, -0.15f),
                HalfTrack = 1.02f, FrontAxleZ = -1.45f, RearAxleZ = 1.45f, MountHeight = 0.9f, WheelRadius = 0.45f, SpringLength = 0.3f,
                MaxMotorTorque = 900, MaxBrakeTorque = 2800, TopSpeed = 34, AntiRollForce = 1500,
            },
        },
        new()
        {
            Name = "Monster_04", Title = "Big Foot", Body = VehicleBody.Monster,
            HubCoins = 30000, MenuCash = 12000, LevelBonus = 500,
            Palette = [0x6A4C93FF, 0x2FBF71FF, 0xFF6B1AFF, 0x1E88E5FF, 0xE53935FF, 0xFFD23FFF, 0x1F2124FF, 0xF4F1EAFF, 0x00A6A6FF, 0xD81B60FF, 0x8BC34AFF, 0x3949ABFF],
            DefaultColor = 0,
            Layout = new VehicleLayout
            {
                Mass = 3000, BodySize = new(1.9f, 1.0f, 4.2f), BodyCenter = new(0, 1.75f, 0), CenterOfMass = new(0, 1.54f, 0),
                HalfTrack = 1.38f, FrontAxleZ = -1.5f, RearAxleZ = 1.5f, MountHeight = 1.35f, WheelRadius = 0.85f, SpringLength = 0.5f,
                MaxMotorTorque = 2600, MaxBrakeTorque = 5200, TopSpeed = 24, AntiRollForce = 6000, DampingRatio = 0.6f,
            },
        },
        new()
        {
            Name = "Military_05", Title = "Army Hauler", Body = VehicleBody.Military,
            HubCoins = 42000, MenuCash = 16000, LevelBonus = 600,
            Palette = [0x3F4A2AFF, 0x5B6236FF, 0x8C7B55FF, 0xC2B280FF, 0x4A4F55FF, 0x2B2F33FF, 0x6E5A3CFF, 0xE8E4D6FF, 0x3C5A74FF, 0x7A8C6EFF],
            DefaultColor = 1,
            Layout = new VehicleLayout
            {
                Mass = 5200, BodySize = new(2.1f, 1.5f, 5.8f), BodyCenter = new(0, 1.45f, 0), CenterOfMass = new(0, 1.50f, 0.05f),
                HalfTrack = 1.28f, FrontAxleZ = -2.0f, RearAxleZ = 1.9f, MountHeight = 1.05f, WheelRadius = 0.6f, SpringLength = 0.35f,
                MaxMotorTorque = 3000, MaxBrakeTorque = 7000, TopSpeed = 25, AntiRollForce = 6500, DampingRatio = 0.6f,
            },
        },
        new()
        {
            Name = "Buggy_06", Title = "Dune Buggy", Body = VehicleBody.Buggy, RearEngine = true,
            HubCoins = 36000, MenuCash = 20000, LevelBonus = 400,
            Palette = [0xF2C14EFF, 0xFF5E3AFF, 0x1FB5A3FF, 0x2A7DE1FF, 0xE63975FF, 0x7BC043FF, 0x1F2124FF, 0xF4F1EAFF, 0x9B5DE5FF, 0xFF9F1CFF],
            DefaultColor = 0,
            Layout = new VehicleLayout
            {
                Mass = 800, BodySize = new(1.3f, 0.7f, 3.2f), BodyCenter = new(0, 0.75f, 0.1f), CenterOfMass = new(0, 0.60f, 0.2f),
                HalfTrack = 0.9f, FrontAxleZ = -1.15f, RearAxleZ = 1.1f, MountHeight = 0.75f, WheelRadius = 0.4f, SpringLength = 0.34f,
                FrontDrive = false, MaxMotorTorque = 620, MaxBrakeTorque = 1100, TopSpeed = 36, AntiRollForce = 10400,
                SidewaysFriction = new(1.25f, 0.95f),
            },
        },
    ];

    /// <summary>The rows in use: the shipped table, or the shipped table and a test's extra rows.</summary>
    static VehicleInfo[] _rows = Shipped;

    [StaticReset]
    static void ResetStatics() => _rows = Shipped;

    /// <summary>The vehicles in showroom order; a vehicle's place here is its saved index in both flows.</summary>
    public static IReadOnlyList<VehicleInfo> All => _rows;

    public static int Count => _rows.Length;

    /// <summary>The row of a template name, or null.</summary>
    public static VehicleInfo? Find(string name) => Array.Find(_rows, v => v.Name == name);

    /// <summary>The showroom index of a template name, or −1.</summary>
    public static int IndexOf(string name) => Array.FindIndex(_rows, v => v.Name == name);

    /// <summary>What is missing or wrong in one row; empty when the row is complete.</summary>
    public static IEnumerable<string> Problems(VehicleInfo row)
    {
        string who = string.IsNullOrWhiteSpace(row.Name) ? "a vehicle without a name" : row.Name;
        if (string.IsNullOrWhiteSpace(row.Name) || row.Name.Any(char.IsWhiteSpace) || row.Name.Contains('/'))
            yield return $"{who}: the name must be a word without blanks or '/' (it is saved and is a resource path)";
        if (string.IsNullOrWhiteSpace(row.Title)) yield return $"{who}: no title to show";
        if (!Enum.IsDefined(row.Body)) yield return $"{who}: body {(int)row.Body} is none of the drawn bodies";
        if (row.Layout is null || row.Layout.Mass <= 0 || row.Layout.WheelRadius <= 0) yield return $"{who}: no layout with a mass and wheels";
        if (row.HubCoins < 0 || row.MenuCash < 0) yield return $"{who}: a negative price";
        if (row.LevelBonus <= 0) yield return $"{who}: no level bonus";
        if (row.Palette is not { Length: > 0 }) yield return $"{who}: no paint palette";
        else if (row.DefaultColor < 0 || row.DefaultColor >= row.Palette.Length)
            yield return $"{who}: default colour {row.DefaultColor.ToString(CultureInfo.InvariantCulture)} is outside its palette of " +
                         row.Palette.Length.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Every row's problems and the table's own: names repeated, a first vehicle that is not free in the menu flow.</summary>
    public static IEnumerable<string> Problems(IReadOnlyList<VehicleInfo> rows)
    {
        if (rows.Count == 0) yield return "no vehicles";
        foreach (var row in rows)
            foreach (var p in Problems(row))
                yield return p;
        foreach (var name in rows.GroupBy(r => r.Name).Where(g => g.Count() > 1).Select(g => g.Key))
            yield return $"{name}: more than one row";
        if (rows.Count > 0 && rows[0].MenuCash != 0) yield return $"{rows[0].Name}: the first vehicle is always owned in the menu flow, so its cash price must be 0";
    }

    /// <summary>
    /// Adds <paramref name="rows"/> after the current ones and registers their templates with <paramref name="runtime"/>
    /// until the scope is disposed. The rows must be complete.
    /// </summary>
    internal static IDisposable Extend(Runtime runtime, params VehicleInfo[] rows)
    {
        var before = _rows;
        VehicleInfo[] extended = [.. before, .. rows];
        var problems = Problems(extended).ToList();
        if (problems.Count > 0) throw new ArgumentException("incomplete vehicle rows: " + string.Join("; ", problems), nameof(rows));
        _rows = extended;
        foreach (var row in rows) VehicleTemplates.Register(runtime, row);
        return new Scope(before);
    }

    sealed class Scope(VehicleInfo[] before) : IDisposable
    {
        public void Dispose() => _rows = before;
    }
}
