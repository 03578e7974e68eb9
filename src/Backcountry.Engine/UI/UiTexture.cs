using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.UI;

/// <summary>A picture from a <see cref="Rendering.Texture"/> (a downloaded card, an ad icon, a render) at a settable size.</summary>
public sealed class UiTexture : UiGraphic
{
    public Texture? Texture;
    /// <summary>The part of the texture shown, 0–1 (x, y from the top-left, width, height).</summary>
    public RectF UvRect = new(0, 0, 1, 1);

    /// <summary>Width and height in reference pixels (the rect's size).</summary>
    public float Width { get => Rect.Width; set => Rect.Width = value; }
    public float Height { get => Rect.Height; set => Rect.Height = value; }

    internal override void Emit(UiSystem ui, UiDrawList list, UiRect rect, Color tint)
    {
        if (Texture is null) return;
        var src = new RectF(UvRect.X * Texture.Width, UvRect.Y * Texture.Height, UvRect.Width * Texture.Width, UvRect.Height * Texture.Height);
        ui.EmitImage(list, Texture, src, rect.ScreenRect, Color * tint, 0, 1, rect.RotationDegrees, rect.Clip);
    }
}
