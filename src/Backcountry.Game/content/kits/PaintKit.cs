using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Garage;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>The paint swatches: a card with a "Paint" heading and a row of round colour buttons for the showroom's vehicle.</summary>
public static class PaintKit
{
    /// <summary>Swatches per row: the longest palette of the templates.</summary>
    public const int Count = 12;
    const float Swatch = 52, Gap = 14;

    /// <summary>
    /// Builds the swatch card at <paramref name="center"/> (from <paramref name="anchor"/>): buttons
    /// "GUICarColorButton_0" … in two rows of six, each selecting its palette index; returns the row's keeper, which
    /// colours them from the palette of the vehicle shown (<see cref="CarColorPalet.Shown"/>).
    /// </summary>
    public static PaintSwatches Swatches(Transform canvas, Vector2 center, UiAnchor anchor = UiAnchor.BottomLeft, string name = "PaintSwatches")
    {
        const int perRow = Count / 2;
        float width = perRow * Swatch + (perRow - 1) * Gap + 40;
        float height = 2 * Swatch + Gap + 78;
        var card = UiKit.Panel(canvas, name, center, new Vector2(width, height), anchor).Transform;
        var heading = UiKit.Label(card, name + "Title", "", new Vector2(width * 0.5f, 28), new Vector2(width - 40, 32), 24, "bold",
            TextAlign.Left, UiKit.Palette.TextMuted).Keyed(GarageTexts.Paint);
        heading.ShrinkToFit = true;

        var keeper = card.GameObject.AddComponent<PaintSwatches>();
        var buttons = new GUICarColorButton[Count];
        var fills = new UiSprite[Count];
        var rings = new GameObject?[Count];
        for (int k = 0; k < Count; k++)
        {
            int row = k / perRow, col = k % perRow;
            var at = new Vector2(20 + Swatch * 0.5f + col * (Swatch + Gap), 60 + Swatch * 0.5f + row * (Swatch + Gap));
            string id = "GUICarColorButton_" + k.ToString(CultureInfo.InvariantCulture);
            var go = UiKit.Node(card, id, at, new Vector2(Swatch, Swatch));
            var ring = UiKit.Fill(go.Transform, id + "Ring", -7);
            UiKit.Sprite(ring, "ring", UiKit.Palette.Primary);
            ring.SetActive(false);
            var lip = UiKit.Fill(go.Transform, id + "Lip");
            UiRect.Of(lip).Position = new Vector2(0, 3);
            UiKit.Sprite(lip, "circle", new Color(0, 0, 0, 0.45f));
            var face = UiKit.Sprite(UiKit.Fill(go.Transform, id + "Face"), "circle", Color.White);
            UiKit.Sprite(UiKit.Fill(go.Transform, id + "Edge"), "ring", new Color(1, 1, 1, 0.35f));
            var button = go.AddComponent<UiButton>();
            button.TargetGraphic = face;
            var swatch = go.AddComponent<GUICarColorButton>();
            swatch.colorIndex = k;
            buttons[k] = swatch;
            fills[k] = face;
            rings[k] = ring;
        }
        keeper.buttons = buttons;
        keeper.fills = fills;
        keeper.rings = rings;
        return keeper;
    }
}
