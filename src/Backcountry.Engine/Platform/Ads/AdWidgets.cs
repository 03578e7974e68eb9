using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Platform.Ads;

/// <summary>Small builders the ad layers make their widgets with (the toolkit's public widgets only).</summary>
internal static class AdWidgets
{
    /// <summary>A child object of <paramref name="parent"/>, in its scene, with a rect laid out by <paramref name="layout"/>.</summary>
    internal static GameObject Child(GameObject parent, string name, Action<UiRect> layout)
    {
        var go = parent.Scene.Create(name, parent.Transform);
        layout(UiRect.Of(go));
        return go;
    }

    /// <summary>A white label on a new child object.</summary>
    internal static UiLabel Label(GameObject parent, string name, Action<UiRect> layout, string font, float size)
    {
        var label = Child(parent, name, layout).AddComponent<UiLabel>();
        label.Font = font;
        label.FontSize = size;
        label.Color = Color.White;
        return label;
    }
}
