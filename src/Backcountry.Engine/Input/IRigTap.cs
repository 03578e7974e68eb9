namespace Backcountry.Engine.Input;

/// <summary>
/// Sits between the input rig and the vehicles, once per fixed step: a recorder keeps what the rig gives, a replay
/// gives back what was kept. Called at the start of each fixed step, before any <c>FixedUpdate</c>.
/// </summary>
public interface IRigTap
{
    /// <summary>
    /// The rig's values for this step: <paramref name="live"/> is what the devices, on-screen controls and scripts
    /// give; null leaves them, a value replaces them until the next step.
    /// </summary>
    RigSample? Step(RigSample live);
}
