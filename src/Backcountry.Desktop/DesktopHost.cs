using Backcountry.Engine.Core;

namespace Backcountry.Desktop;

/// <summary>How the desktop host runs its window.</summary>
public sealed record DesktopHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool FullScreen { get; init; }
    public string Title { get; init; } = "Backcountry";
    /// <summary>When set, every frame passes exactly this many seconds to the runtime (scripted runs).</summary>
    public float? FixedFrameDelta { get; init; }
    public Action? BeforeFrame { get; init; }
    public Action? AfterFrame { get; init; }
    public Func<bool>? ShouldExit { get; init; }
}

/// <summary>Runs a runtime in a MonoGame window.</summary>
public static class DesktopHost
{
    public static int Run(Runtime runtime, DesktopHostOptions options) => 0;
}
