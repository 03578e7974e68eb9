namespace Backcountry.Engine.Rendering;

/// <summary>
/// The window's drawable size in pixels and display requests. The host writes <see cref="Width"/> and
/// <see cref="Height"/> each frame; the game may request a resolution or fullscreen, which the host applies.
/// The window's size and fullscreen choice are remembered in the preference store between runs (<c>WindowPrefs</c>).
/// </summary>
public sealed class Screen
{
    public const string WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight", FullScreenKey = "WindowFullScreen";

    /// <summary>The smallest and largest window sides taken from the store (anything else is a damaged value).</summary>
    public const int MinWindowSide = 320, MaxWindowSide = 16384;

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

    /// <summary>
    /// How shadows are drawn: soft blobs under casters at the three lower levels, the casters' shapes cast along the
    /// sun from level 3 up.
    /// </summary>
    public ShadowMode Shadows => _level <= 2 ? ShadowMode.Blob : ShadowMode.Sun;

    /// <summary>
    /// Side of the square around the view, in metres across the sun's direction, inside which shadows are drawn
    /// (they fade out towards its edge).
    /// </summary>
    public float ShadowDistance => _level switch { <= 2 => 56f, 3 => 64f, 4 => 80f, _ => 96f };

    /// <summary>Texels along each side of the shadow texture.</summary>
    public int ShadowResolution => _level switch { <= 2 => 512, 3 or 4 => 1024, _ => 2048 };
}

/// <summary>How the backend draws shadows.</summary>
public enum ShadowMode
{
    /// <summary>No shadows.</summary>
    None,
    /// <summary>A soft dark patch under each caster, following the ground.</summary>
    Blob,
    /// <summary>Each caster's outline cast onto the ground along the sun's direction.</summary>
    Sun,
}
