using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>Gives heads-up graphics and level objects their role's colour from the chosen palette (<see cref="HudColor"/>).</summary>
public static class HudColorKit
{
    /// <summary>
    /// Colours <paramref name="graphic"/> by <paramref name="role"/>; under the safe palette a mark of the role's
    /// shape shows at its left edge, <paramref name="markSize"/> reference pixels square, inside its rect.
    /// </summary>
    public static HudColor Widget(UiGraphic graphic, HudRole role, float markSize = 0)
    {
        var go = graphic.GameObject;
        var color = go.AddComponent<HudColor>();
        color.Role = role;
        color.Graphic = graphic;
        color.OutlineWhenSafe = graphic is UiLabel;
        string sprite = HudPalette.MarkOf(role);
        if (markSize > 0 && sprite.Length > 0)
        {
            var mark = UiKit.Node(go.Transform, go.Name + "Mark", new Vector2(markSize / 2 + 6, 0), new Vector2(markSize, markSize), UiAnchor.Left);
            UiKit.Sprite(mark, "circle", new Color(0, 0, 0, 0.75f));
            UiKit.Sprite(UiKit.Fill(mark.Transform, go.Name + "MarkShape", markSize * 0.18f), sprite, HudPalette.Of(role, safe: true));
            mark.SetActive(false);
            color.Mark = mark;
        }
        return color;
    }

    /// <summary>Colours <paramref name="material"/> by <paramref name="role"/> (the shape the object has is its mark).</summary>
    public static HudColor Object(GameObject owner, Material material, HudRole role)
    {
        var color = owner.AddComponent<HudColor>();
        color.Role = role;
        color.Material = material;
        return color;
    }
}
