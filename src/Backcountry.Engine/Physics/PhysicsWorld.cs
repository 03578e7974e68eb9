namespace Backcountry.Engine.Physics;

/// <summary>
/// The runtime's physics world. The runtime calls <see cref="Step"/> once per fixed step, after every
/// behaviour's FixedUpdate, and then <see cref="DispatchEvents"/> to deliver trigger and collision messages.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly Core.Runtime _runtime;

    internal PhysicsWorld(Core.Runtime runtime) => _runtime = runtime;

    /// <summary>Advances the simulation by <paramref name="dt"/> game seconds.</summary>
    internal void Step(float dt) { }

    /// <summary>Raises the trigger and collision messages gathered by the last step.</summary>
    internal void DispatchEvents() { }

    public void Dispose() { }
}
