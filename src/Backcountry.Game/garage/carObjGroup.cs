using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Game.Garage;

/// <summary>
/// One vehicle of the showroom: the vehicle's object (whose name is the vehicle's identity in the "cars" table, in
/// <see cref="Loading.SceneLoader.active_car"/> and in the spawners), its ground shadow, its price in coins and the
/// world height it is placed at when shown or hidden.
/// </summary>
public sealed record carObjGroup
{
    public GameObject? car;
    public GameObject? shadow;
    public int price;
    public float startY;

    /// <summary>The vehicle's identity: its object's name ("" without an object).</summary>
    public string Name => car?.Name ?? "";

    /// <summary>Shows or hides the vehicle and its shadow together, then puts the vehicle at its start height.</summary>
    public void OnOff(bool status)
    {
        car?.SetActive(status);
        shadow?.SetActive(status);
        SetStartPos();
    }

    /// <summary>Keeps the vehicle's x and z and puts it at <see cref="startY"/>.</summary>
    public void SetStartPos()
    {
        if (car is null) return;
        var p = car.Transform.Position;
        car.Transform.Position = new Vector3(p.X, startY, p.Z);
    }
}
