using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Garage;

/// <summary>
/// Keeps a row of paint swatches showing the palette of the vehicle in the showroom: each swatch takes its palette
/// colour, swatches beyond the palette hide, and a ring marks the vehicle's current colour. Recolours only when the
/// shown vehicle or its colour changes.
/// </summary>
public sealed class PaintSwatches : Behaviour
{
    public GUICarColorButton[] buttons = [];
    /// <summary>The fill sprite of each swatch, tinted with its colour.</summary>
    public UiSprite[] fills = [];
    /// <summary>The ring shown round the selected swatch.</summary>
    public GameObject?[] rings = [];

    CarColorPalet? _shown;
    int _index = int.MinValue;
    int _length = -1;

    protected override void LateUpdate()
    {
        var shown = CarColorPalet.Shown;
        int length = shown?.ColorPalet.Length ?? 0;
        int index = shown?.saveindex ?? -1;
        if (shown == _shown && index == _index && length == _length) return;
        _shown = shown;
        _index = index;
        _length = length;
        for (int k = 0; k < buttons.Length; k++)
        {
            bool used = shown is not null && k < length;
            buttons[k].GameObject.SetActive(used);
            if (!used) continue;
            if (k < fills.Length) fills[k].Color = CarColorPalet.ToColor(shown!.ColorPalet[k]);
            if (k < rings.Length && rings[k] is { } ring) ring.SetActive(k == index);
        }
    }

    /// <summary>The colour swatch <paramref name="k"/> shows now.</summary>
    public Color ColorOf(int k) => k < fills.Length ? fills[k].Color : Color.Clear;
}
