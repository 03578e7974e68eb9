using Backcountry.Engine.Core;

namespace Backcountry.Engine.Rendering;

/// <summary>The rendering services of a runtime, for code that holds the runtime as Core sees it (a component's <c>Runtime</c>).</summary>
public static class RenderingRuntime
{
    extension(RuntimeCore runtime)
    {
        /// <summary>Enabled cameras and mesh renderers, which the host draws.</summary>
        public RenderRegistry Render => runtime.Service<RenderRegistry>()!;

        /// <summary>The quality level (0–5) and what it sets.</summary>
        public Quality Quality => runtime.Service<Quality>()!;

        /// <summary>The window's drawable size and display requests.</summary>
        public Screen Screen => runtime.Service<Screen>()!;

        /// <summary>Screenshot requests, which the host fulfils.</summary>
        public ScreenshotService Screenshots => runtime.Service<ScreenshotService>()!;
    }
}
