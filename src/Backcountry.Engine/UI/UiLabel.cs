using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.UI;

/// <summary>
/// A text in its rect: font "regular", "bold" or "display", size in reference pixels, colour, alignment, wrapping
/// and an optional outline. With a <see cref="Key"/> the text is the localized text of that key in the current
/// language. <see cref="ShrinkToFit"/> lowers the size (down to half) so that one line fits the width.
/// </summary>
public sealed class UiLabel : UiGraphic, ITextDisplay
{
    string _text = "";

    public string Font = "regular";
    public float FontSize = 24;
    public TextAlign Align = TextAlign.Center;
    public bool Wrap;
    /// <summary>Outline colour; alpha 0 draws none.</summary>
    public Color Outline = Color.Clear;
    public bool ShrinkToFit;
    /// <summary>Localization key; null shows <see cref="Text"/> as set.</summary>
    public string? Key;

    /// <summary>The shown text (the localized text when a key is set; setting it clears the key).</summary>
    public string Text
    {
        get => Key is null ? _text : Runtime.Ui.Localization.Get(Key);
        set { _text = value ?? ""; Key = null; }
    }

    /// <summary>Width and height in reference pixels of the text on one line, as the backend measures it.</summary>
    public System.Numerics.Vector2 MeasureText() => Runtime.Ui.TextMeasurer.Measure(Text, FontSize, Font);

    internal override void Emit(UiSystem ui, UiDrawList list, UiRect rect, Color tint)
    {
        string text = Text;
        if (text.Length == 0) return;
        float size = FontSize * rect.ScreenScale;
        if (ShrinkToFit && !Wrap && size > 0)
        {
            float w = ui.TextMeasurer.Measure(text, size, Font).X;
            if (w > rect.ScreenRect.Width && w > 0) size = MathF.Max(size * 0.5f, size * rect.ScreenRect.Width / w);
        }
        var c = Color * tint;
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Rect = rect.ScreenRect, Color = c, Text = text, FontSize = size, Font = Font,
            Align = Align, Wrap = Wrap, Outline = Outline.WithAlpha(Outline.A * c.A), Clip = rect.Clip,
        });
    }
}
