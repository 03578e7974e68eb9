using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;

namespace Backcountry.Game.Shared;

/// <summary>What a coloured thing of the heads-up display or the level means; the palette gives each its colour.</summary>
public enum HudRole
{
    /// <summary>A finish, a completed objective, health left.</summary>
    Success,
    /// <summary>Damage, a failure, a penalty.</summary>
    Danger,
    /// <summary>Checkpoint gates and lines to drive through.</summary>
    Gate,
    /// <summary>The arrow pointing to the next target.</summary>
    Arrow,
    /// <summary>A ghost of an earlier run.</summary>
    Ghost,
}

/// <summary>
/// The heads-up colours of both flows, standard or colour-blind safe ("COLORSAFE" 1). The safe set is the Okabe–Ito
/// palette, whose hues stay apart under every common colour-vision deficiency: bluish green for success, vermillion
/// for danger, yellow for gates, sky blue for arrows and reddish purple for ghosts. Where the safe set is on, the
/// things that carry a role also show a shape (a tick, a cross, stripes, an outline), so they never rest on hue alone.
/// </summary>
public static class HudPalette
{
    [ImmutableCache]
    static readonly IReadOnlyList<Color> Standard =
    [
        Color.FromHex("#3CC47C"), Color.FromHex("#E5484D"), Color.FromHex("#3CF0FF"), Color.FromHex("#FFD23F"), Color.FromHex("#9FD8FF"),
    ];

    [ImmutableCache]
    static readonly IReadOnlyList<Color> Safe =
    [
        Color.FromHex("#009E73"), Color.FromHex("#D55E00"), Color.FromHex("#F0E442"), Color.FromHex("#56B4E9"), Color.FromHex("#CC79A7"),
    ];

    /// <summary>Whether the colour-blind-safe palette is chosen.</summary>
    public static bool IsSafe(PreferenceStore prefs) => PrefKeys.ColorSafe.Read(prefs) == 1;

    /// <summary>The colour of <paramref name="role"/> in the standard or the safe set.</summary>
    public static Color Of(HudRole role, bool safe) => (safe ? Safe : Standard)[(int)role];

    /// <summary>The sprite that marks <paramref name="role"/> beside its hue in the safe set ("" for none).</summary>
    public static string MarkOf(HudRole role) => role switch
    {
        HudRole.Success => "check",
        HudRole.Danger => "close",
        HudRole.Arrow => "arrow_up",
        _ => "",
    };
}
