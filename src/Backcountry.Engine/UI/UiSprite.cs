using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.UI;

/// <summary>
/// A named picture from the toolkit's atlas (<see cref="UiAtlas"/>). Sprites with a border ("rounded", "outline",
/// "shadow") are drawn as nine-slices: the corners keep their shape at any size. A fill amount below 1 shows the
/// left part (horizontal) or the bottom part (vertical) only.
/// </summary>
public sealed class UiSprite : UiGraphic
{
    public string SpriteName = "white";
    public UiFillMethod FillMethod = UiFillMethod.None;
    /// <summary>0–1, used with a fill method.</summary>
    public float FillAmount = 1f;
    /// <summary>Reference pixels per atlas texel of a nine-slice border (0.4 gives the rounded sprites 12 px corners).</summary>
    public float BorderScale = 0.4f;
    /// <summary>Fit the picture inside the rect keeping its aspect (icons).</summary>
    public bool PreserveAspect;
    /// <summary>
    /// A nine-slice whose centre lies under an opaque graphic drawn above it (a panel's drop shadow under the panel):
    /// its centre is not drawn. Sprites whose centre is empty (an outline) leave it out by themselves.
    /// </summary>
    public bool CentreCovered;

    internal override void Emit(UiSystem ui, UiDrawList list, UiRect rect, Color tint)
    {
        var info = UiAtlas.Shared.Get(SpriteName);
        var r = rect.ScreenRect;
        var src = info.Source;
        if (PreserveAspect && info.Border == 0)
        {
            float k = MathF.Min(r.Width / src.Width, r.Height / src.Height);
            float w = src.Width * k, h = src.Height * k;
            r = new RectF(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
        }
        float fill = Math.Clamp(FillAmount, 0, 1);
        if (FillMethod != UiFillMethod.None && fill < 1)
        {
            if (fill <= 0) return;
            if (FillMethod == UiFillMethod.Horizontal)
            {
                r = r with { Width = r.Width * fill };
                if (info.Border == 0) src = src with { Width = src.Width * fill };
            }
            else
            {
                float h = r.Height * fill;
                r = new RectF(r.X, r.Bottom - h, r.Width, h);
                if (info.Border == 0) src = new RectF(src.X, src.Bottom - src.Height * fill, src.Width, src.Height * fill);
            }
        }
        ui.EmitImage(list, UiAtlas.Shared.Texture, src, r, Color * tint, info.Border, BorderScale * rect.ScreenScale, rect.RotationDegrees, rect.Clip,
            skipCentre: info.Hollow || CentreCovered);
    }
}
