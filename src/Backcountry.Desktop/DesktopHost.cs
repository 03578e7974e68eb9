using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;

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
    /// <summary>Called before each runtime frame (the scenario runner advances its script here).</summary>
    public Action? BeforeFrame { get; init; }
    /// <summary>Called after each frame has been drawn and presented.</summary>
    public Action? AfterFrame { get; init; }
    /// <summary>Checked every frame; the window closes when it returns true (or when the game quits).</summary>
    public Func<bool>? ShouldExit { get; init; }
    /// <summary>Backend services driven by the window loop, such as the sound device; updated after every runtime frame.</summary>
    public IReadOnlyList<IHostService> Services { get; init; } = [];
    /// <summary>Extra UI commands appended after the runtime's UI each frame (diagnostic overlays, demos).</summary>
    public Action<UiDrawList>? ExtraUi { get; init; }
    /// <summary>
    /// When set, frame number <see cref="CaptureFrame"/> (counted from 0; or a later one, see <see cref="CaptureWhen"/>) is
    /// written to this file as a frame dump: every
    /// draw, sprite, mesh and texture of that frame, for a bare MonoGame program to replay.
    /// </summary>
    public string? CapturePath { get; init; }
    public long CaptureFrame { get; init; } = 120;
    /// <summary>
    /// When set, the dump is of the first frame from <see cref="CaptureFrame"/> on for which this returns true (asked
    /// before the frame is drawn), or of frame <see cref="CaptureFrame"/> + 60 at the latest: a way to dump a typical frame.
    /// </summary>
    public Func<bool>? CaptureWhen { get; init; }
}

/// <summary>Runs a runtime in a MonoGame window.</summary>
public static class DesktopHost
{
    /// <summary>
    /// Opens the window and runs the runtime's frame loop until the game quits, the window is closed or
    /// <see cref="DesktopHostOptions.ShouldExit"/> says so. Returns 0, or 1 when no window could be opened
    /// (the reason is logged). Only one window can run per process.
    /// </summary>
    public static int Run(Runtime runtime, DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        // Set before the first frame so that a script's first screenshot request is not taken for a headless run.
        runtime.Screenshots.Available = true;
        try
        {
            using var game = new HostGame(runtime, options);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e)
        {
            runtime.Screenshots.Available = false;
            runtime.Log.Exception(e, "The window could not be run");
            return 1;
        }
    }
}
