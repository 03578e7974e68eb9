namespace Backcountry.Engine.Rendering;

/// <summary>
/// The window's drawable size in pixels and display requests. The host writes <see cref="Width"/> and
/// <see cref="Height"/> each frame; the game may request a resolution or fullscreen, which the host applies.
/// </summary>
public sealed class Screen
{
    public int Width { get; internal set; } = 1280;
    public int Height { get; internal set; } = 720;
    public bool FullScreen { get; set; }

    /// <summary>A size requested by the game (null when none is pending); the host clears it once applied.</summary>
    public (int width, int height)? RequestedSize { get; set; }

    /// <summary>Sleep timeout: −1 never sleeps, −2 follows the system setting.</summary>
    public int SleepTimeout { get; set; } = -2;

    /// <summary>Called by the host when the drawable size changes.</summary>
    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>Quality levels 0 (fastest) to 5 (best): draw distance, anti-aliasing and detail.</summary>
public sealed class Quality
{
    public static readonly string[] Names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
    int _level = 3;

    public int Level
    {
        get => _level;
        set => _level = Math.Clamp(value, 0, Names.Length - 1);
    }

    /// <summary>Raised after the level changes.</summary>
    public int Version { get; private set; }

    public void SetLevel(int level)
    {
        Level = level;
        Version++;
    }

    /// <summary>Far clip multiplier of the level (cameras' far plane × this).</summary>
    public float DrawDistanceFactor => _level switch { 0 => 0.35f, 1 => 0.5f, 2 => 0.7f, 3 => 0.85f, 4 => 1f, _ => 1.2f };

    /// <summary>
    /// Multisample count of the level. Only the two top levels multisample: on a software renderer (llvmpipe)
    /// any multisampling halves the frame rate, which would put the default level over its frame budget.
    /// </summary>
    public int AntiAliasing => _level switch { <= 3 => 0, 4 => 2, _ => 4 };

    /// <summary>Detail factor (terrain resolution, props drawn): 0.25 to 1.</summary>
    public float Detail => _level switch { 0 => 0.25f, 1 => 0.4f, 2 => 0.6f, 3 => 0.8f, _ => 1f };
}
