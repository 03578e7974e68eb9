using Backcountry.Engine.Core;

namespace Backcountry.Engine.Input;

/// <summary>The input of a runtime, for code that holds the runtime as Core sees it (a component's <c>Runtime</c>).</summary>
public static class InputRuntime
{
    extension(RuntimeCore runtime)
    {
        /// <summary>This frame's input: keys, pointer, touches, accelerometer and the virtual input rig.</summary>
        public InputState Input => runtime.Service<InputState>()!;
    }
}
