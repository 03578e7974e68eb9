using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>
/// Colours a heads-up graphic or a level object by what it means (<see cref="Role"/>) under the colour-blind-safe
/// palette chosen in the settings (under the standard one it keeps the colour it was built with), and shows its <see cref="Mark"/> (a tick, a cross, an outline) only under the colour-blind-safe palette.
/// Follows a change of the choice on the next frame, so the settings apply while a level runs. Alpha stays as built
/// (a fading pop-up keeps fading).
/// </summary>
public sealed class HudColor : Behaviour
{
    public HudRole Role;
    /// <summary>The widget recoloured, if any.</summary>
    public UiGraphic? Graphic;
    /// <summary>The material recoloured, if any (shared materials repaint every renderer that uses them).</summary>
    public Material? Material;
    /// <summary>Shown under the safe palette only: the shape that tells the role apart without its hue.</summary>
    public GameObject? Mark;
    /// <summary>Whether the graphic's outline is drawn dark and heavy under the safe palette (labels).</summary>
    public bool OutlineWhenSafe;

    int _applied = -1;
    Color _outline, _graphicColor, _materialColor;

    // The standard palette is the look the thing was built with; only the safe one repaints it.
    protected override void Awake()
    {
        if (Graphic is UiLabel label) _outline = label.Outline;
        if (Graphic is not null) _graphicColor = Graphic.Color;
        if (Material is not null) _materialColor = Material.Color;
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    /// <summary>Colours the targets for the palette now chosen, when it differs from the one last applied.</summary>
    public void Apply()
    {
        int safe = HudPalette.IsSafe(Runtime.Prefs) ? 1 : 0;
        if (safe == _applied) return;
        _applied = safe;
        var color = HudPalette.Of(Role, safe: true);
        if (Graphic is not null) Graphic.Color = (safe == 1 ? color : _graphicColor).WithAlpha(Graphic.Color.A);
        if (Material is not null) Material.Color = (safe == 1 ? color : _materialColor).WithAlpha(Material.Color.A);
        if (Graphic is UiLabel label && OutlineWhenSafe) label.Outline = safe == 1 ? new Color(0, 0, 0, 0.9f) : _outline;
        Mark?.SetActive(safe == 1);
    }
}
