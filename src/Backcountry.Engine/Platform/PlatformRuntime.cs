using Backcountry.Engine.Core;

namespace Backcountry.Engine.Platform;

/// <summary>The platform services of a runtime, for code that holds the runtime as Core sees it (a component's <c>Runtime</c>).</summary>
public static class PlatformRuntime
{
    extension(RuntimeCore runtime)
    {
        /// <summary>The data folder as a place to save: whether this run writes it, its lock, failed writes.</summary>
        public Storage Storage => runtime.Service<Storage>()!;

        /// <summary>The preference store.</summary>
        public PreferenceStore Prefs => runtime.Service<PreferenceStore>()!;

        /// <summary>Quit, version, identifier, platform, frame rate, sleep timeout and URL opening.</summary>
        public Application App => runtime.Service<Application>()!;

        /// <summary>The current date-time, unmoved by changes of the device clock during the run.</summary>
        public TamperResistantClock Clock { get => runtime.Service<TamperResistantClock>()!; set => runtime.SetService(value); }

        /// <summary>System timers: on the wall clock in a window, stepped by the frame loop's real time when headless.</summary>
        public SystemTimers Timers => runtime.Service<SystemTimers>()!;

        /// <summary>HTTP requests to the hosts of the build settings.</summary>
        public WebRequests Web => runtime.Service<WebRequests>()!;

        /// <summary>The analytics SDK; may be absent (null), so callers check.</summary>
        public Analytics? Analytics { get => runtime.Service<Analytics>(); set => runtime.SetService(value); }

        /// <summary>The expansion files.</summary>
        public ExpansionFiles Expansion => runtime.Service<ExpansionFiles>()!;
    }
}
