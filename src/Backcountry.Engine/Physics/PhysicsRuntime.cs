using Backcountry.Engine.Core;

namespace Backcountry.Engine.Physics;

/// <summary>The physics world of a runtime, for code that holds the runtime as Core sees it (a component's <c>Runtime</c>).</summary>
public static class PhysicsRuntime
{
    extension(RuntimeCore runtime)
    {
        /// <summary>The physics world: bodies, colliders, joints, ray casts and the fixed step.</summary>
        public PhysicsWorld Physics => runtime.Service<PhysicsWorld>()!;
    }
}
