using Backcountry.Engine.Core;

namespace Backcountry.Engine.Audio;

/// <summary>The audio of a runtime, for code that holds the runtime as Core sees it (a component's <c>Runtime</c>).</summary>
public static class AudioRuntime
{
    extension(RuntimeCore runtime)
    {
        /// <summary>Sources, the listener's pause and the synthesized clips.</summary>
        public AudioSystem Audio => runtime.Service<AudioSystem>()!;
    }
}
