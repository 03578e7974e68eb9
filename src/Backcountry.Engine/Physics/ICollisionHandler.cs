namespace Backcountry.Engine.Physics;

/// <summary>
/// A behaviour that hears about collisions: the begin of each touching pair with its contacts and relative velocity,
/// in the physics-messages phase after each fixed step. The collision record is made only for an object that carries one.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}
