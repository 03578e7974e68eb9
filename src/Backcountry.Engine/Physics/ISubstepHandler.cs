namespace Backcountry.Engine.Physics;

/// <summary>
/// Code that runs at the start of every physics substep, registered with
/// <see cref="PhysicsWorld.AddSubstepHandler"/>. This is the place for forces that must act inside the substep
/// they are computed for (suspension springs, tyre grip, thrusters): apply them as impulses
/// (<see cref="Rigidbody.AddForceAtPosition"/> with <see cref="ForceMode.Impulse"/>, force × dt), which change the
/// velocity at once, because a force added here would only land in the next step.
/// </summary>
public interface ISubstepHandler
{
    /// <summary>
    /// Called once per substep on the thread that steps the world, after the rigidbodies' accumulated forces
    /// were applied and before Jitter2 integrates and solves contacts. <paramref name="dt"/> is the substep's
    /// length in seconds (0.01 s: one fixed step of 0.02 s in <see cref="PhysicsWorld.SubstepsPerStep"/> parts).
    /// </summary>
    void OnSubstep(float dt);

    /// <summary>
    /// Called once after each whole physics step, outside Jitter2's step: the place for what may not change while its
    /// solver runs, such as sending an island to sleep. Nothing by default.
    /// </summary>
    void OnStepEnd() { }
}
