using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.UI;

/// <summary>
/// Something drawn at its object's <see cref="UiRect"/>: a sprite, a text, a texture, a bar. The drawn colour is
/// <see cref="Color"/> × the rect's tint × the button state tint × every parent panel's alpha.
/// </summary>
public abstract class UiGraphic : Core.Component
{
    UiRect? _rect;

    public Color Color = Color.White;

    /// <summary>Set by a button for its hover, pressed and disabled feedback.</summary>
    internal Color StateTint = Color.White;

    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    /// <summary>The layout of this graphic's object (added on first use).</summary>
    public UiRect Rect => _rect is { IsDestroyed: false } r ? r : _rect = UiRect.Of(GameObject);

    /// <summary>Adds this graphic's draw commands; <paramref name="tint"/> holds everything but <see cref="Color"/>.</summary>
    internal abstract void Emit(UiSystem ui, UiDrawList list, UiRect rect, Color tint);
}
