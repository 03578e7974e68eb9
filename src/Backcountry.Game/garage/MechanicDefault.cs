namespace Backcountry.Game.Garage;

/// <summary>A vehicle's factory tuning: the prefix of its four stored keys and the four slider positions it leaves the factory with.</summary>
public sealed class MechanicDefault
{
    /// <summary>Prefix of the vehicle's tuning keys (KEY + "wheelRadius" …).</summary>
    public string KEY = "";
    public float wheelRadius;
    public float wheelOfset;
    public float springLength;
    public float springStrength;
}
