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

    /// <summary>
    /// The highest level the drawing device affords within its frame budget (see <see cref="Afford"/>); every level
    /// until a host says otherwise (runs without a renderer).
    /// </summary>
    public int AffordableLevel { get; private set; } = 5;

    /// <summary>Why <see cref="AffordableLevel"/> is below the top (for the log line when a setting is stepped down).</summary>
    public string AffordableReason { get; private set; } = "";

    // The player's setting asked for a level above the affordable one (it is stepped down again if the host learns
    // of its renderer only after the setting was applied), or null when the level was set directly.
    int? _wantedBySetting;

    /// <summary>
    /// Sets the level explicitly (a developer's option such as the bench's); not capped by <see cref="AffordableLevel"/>.
    /// </summary>
    public void SetLevel(int level)
    {
        Level = level;
        _wantedBySetting = null;
        Version++;
    }

    /// <summary>
    /// Applies the level a player's setting asks for, stepped down to <see cref="AffordableLevel"/> (logged when it
    /// is); returns the level applied.
    /// </summary>
    public int ApplySetting(int wanted, Core.Log log)
    {
        Level = Math.Min(wanted, AffordableLevel);
        _wantedBySetting = wanted;
        Version++;
        if (Level < wanted) LogStepDown(wanted, log);
        return Level;
    }

    /// <summary>
    /// Called by the host once it knows its renderer: the highest level it affords and why (a software renderer cannot
    /// multisample at the frame budget). A level a setting applied before that is stepped down now.
    /// </summary>
    public void Afford(int level, string reason, Core.Log log)
    {
        AffordableLevel = Math.Clamp(level, 0, Names.Length - 1);
        AffordableReason = reason;
        if (_wantedBySetting is { } wanted && _level > AffordableLevel) ApplySetting(wanted, log);
    }

    void LogStepDown(int wanted, Core.Log log) =>
        log.Info($"Quality level {Level} ({Names[Level]}) instead of {wanted} ({Names[Math.Clamp(wanted, 0, Names.Length - 1)]}): {AffordableReason}");

    /// <summary>Far clip multiplier of the level (cameras' far plane × this).</summary>
    public float DrawDistanceFactor => _level switch { 0 => 0.35f, 1 => 0.42f, 2 => 0.7f, 3 => 0.85f, 4 => 1f, _ => 1.2f };

    /// <summary>
    /// Multisample count of the level. Only the two top levels multisample: on a software renderer (llvmpipe)
    /// any multisampling halves the frame rate, which would put the default level over its frame budget.
    /// </summary>
    public int AntiAliasing => _level switch { <= 3 => 0, 4 => 2, _ => 4 };

    /// <summary>
    /// Share of the window's width and height the 3D view is drawn at (then stretched over the window; the UI is always
    /// drawn at full size): below 1 at the two lowest levels, where the view's fill is what a slow renderer spends most on.
    /// </summary>
    public float RenderScale => _level switch { 0 => 0.5f, 1 => 0.6f, _ => 1f };

    /// <summary>
    /// Multiplier of the distances past which renderers draw their far stand-ins (<see cref="MeshRenderer.SetFarMesh"/>):
    /// the two lowest levels draw them from a quarter of the distance.
    /// </summary>
    public float StandInDistanceFactor => _level <= 1 ? 0.25f : 1f;

    /// <summary>Detail factor (terrain resolution, props drawn): 0.25 to 1.</summary>
    public float Detail => _level switch { 0 => 0.25f, 1 => 0.4f, 2 => 0.6f, 3 => 0.8f, _ => 1f };

    /// <summary>
    /// How shadows are drawn: soft blobs under casters at the three lower levels, the casters' shapes cast along the
    /// sun from level 3 up.
    /// </summary>
    public ShadowMode Shadows => _level <= 2 ? ShadowMode.Blob : ShadowMode.Sun;

    /// <summary>
    /// Whether static scenery (trees, rocks, buildings merged into static batches) casts shadows: not at the two lowest
    /// levels, where only the things that move (vehicles, loose props) do, and the ground under the scenery is drawn once.
    /// </summary>
    public bool SceneryShadows => _level >= 2;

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
