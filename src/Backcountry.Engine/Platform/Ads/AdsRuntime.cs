using Backcountry.Engine.Core;

namespace Backcountry.Engine.Platform.Ads;

/// <summary>The advertising of a runtime, for code that holds the runtime as Core sees it (a component's <c>Runtime</c>).</summary>
public static class AdsRuntime
{
    extension(RuntimeCore runtime)
    {
        /// <summary>The two advertising networks (a desktop simulation).</summary>
        public Advertising Ads => runtime.Service<Advertising>()!;
    }
}
