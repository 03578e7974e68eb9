namespace Backcountry.Engine.Physics;

/// <summary>
/// A behaviour that hears about triggers: enter and exit, once per overlapping (trigger, other collider) pair, sent to
/// the behaviours on the collider's object and, if different, on its rigidbody's object, in the physics-messages
/// phase after each fixed step.
/// </summary>
public interface ITriggerHandler
{
    /// <summary><paramref name="other"/> started to overlap this object's trigger, or this object entered <paramref name="other"/>.</summary>
    void OnTriggerEnter(Collider other) { }

    /// <summary>The overlap with <paramref name="other"/> ended.</summary>
    void OnTriggerExit(Collider other) { }
}
