using Backcountry.Engine.Core;

namespace Backcountry.Engine.UI;

/// <summary>The widget toolkit of a runtime, for code that holds the runtime as Core sees it (a component's <c>Runtime</c>).</summary>
public static class UiRuntime
{
    extension(RuntimeCore runtime)
    {
        /// <summary>Canvases, pointer input on widgets, hit tests and the localization.</summary>
        public UiSystem Ui => runtime.Service<UiSystem>()!;
    }
}
