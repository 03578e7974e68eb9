using Backcountry.Engine.Rendering;
using Backcountry.Engine.Vehicles;
using Backcountry.Game.Garage;

namespace Backcountry.Game.Content.Kits.Vehicles;

/// <summary>The shape a vehicle's body is drawn in; several vehicles may share one.</summary>
public enum VehicleBody
{
    /// <summary>Open cab, roll bar and a spare wheel on the tail.</summary>
    Jeep,
    Pickup,
    Suv,
    Monster,
    Military,
    /// <summary>Roll cage and an engine box behind the seats.</summary>
    Buggy,
}

/// <summary>
/// One vehicle: everything the game knows about it, read by every table that lists vehicles — the "CARS/" template,
/// the garage hub's showroom, the menu flow's vehicle screen and level scene, the paint and the numbered levels' pay.
/// A row is complete when <see cref="VehicleTable.Problems"/> finds nothing wrong with it.
/// </summary>
/// <remarks>
/// The row's place in <see cref="VehicleTable.All"/> is the vehicle's index in both flows and is saved as such
/// ("DEFCAR" in the hub, "SelectedVehicle" and "Car" + index in the menu flow): a new vehicle goes at the end.
/// The name is saved too (the database's "cars" rows, "&lt;name&gt;_Color", the tuning keys) and never changes.
/// </remarks>
public sealed record VehicleInfo
{
    /// <summary>Template name, registered as "CARS/" + name, and the vehicle's identity in the garage flow's saves.</summary>
    public required string Name { get; init; }

    /// <summary>The name the screens show.</summary>
    public required string Title { get; init; }

    /// <summary>The body drawn over the layout (a new vehicle may re-use an existing one).</summary>
    public required VehicleBody Body { get; init; }

    /// <summary>Mass, sizes, wheels and drive.</summary>
    public required VehicleLayout Layout { get; init; }

    /// <summary>Price in the garage hub, in coins (0: free, still bought through the dialog).</summary>
    public required int HubCoins { get; init; }

    /// <summary>Price on the menu flow's vehicle screen, in cash; the first vehicle is always owned.</summary>
    public required int MenuCash { get; init; }

    /// <summary>Coins a numbered level pays with this vehicle before the damage penalty.</summary>
    public required int LevelBonus { get; init; }

    /// <summary>Paint palette, 0xRRGGBBAA per colour; a palette index selects a colour (saved as "&lt;name&gt;_Color").</summary>
    public required uint[] Palette { get; init; }

    /// <summary>Index of the factory paint in <see cref="Palette"/>, used while nothing is stored.</summary>
    public required int DefaultColor { get; init; }

    /// <summary>Whether the engine sits behind the rear axle (its sound comes from there, and no shaft runs forward).</summary>
    public bool RearEngine { get; init; }

    /// <summary>The factory paint: the palette's colour at <see cref="DefaultColor"/>.</summary>
    public Color Paint => Palette is { } p && DefaultColor >= 0 && DefaultColor < p.Length ? CarColorPalet.ToColor(p[DefaultColor]) : Color.White;
}
