using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Online;

/// <summary>
/// Lowers the drawing resolution when its scene starts: 0.8 × the current width by 0.8 × the current height (each
/// cut to a whole number), full screen. 1920 × 1080 becomes 1536 × 864.
/// </summary>
public sealed class ResulationSetting : Behaviour
{
    public const double Factor = 0.8;

    protected override void Start()
    {
        var screen = Runtime.Screen;
        var (w, h) = Reduced(screen.Width, screen.Height);
        screen.RequestedSize = (w, h);
        screen.FullScreen = true;
        Log.Info($"Resolution {screen.Width}x{screen.Height} -> {w}x{h}, full screen");
    }

    /// <summary>The reduced size, each side at least 1.</summary>
    public static (int width, int height) Reduced(int width, int height) =>
        (Math.Max(1, (int)(width * Factor)), Math.Max(1, (int)(height * Factor)));
}
