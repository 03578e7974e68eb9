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
    /// <summary>Space kept free inside the rect, reference pixels: left, top, right, bottom.</summary>
    public System.Numerics.Vector4 Padding;
    string? _key;
    object[]? _args;
    string? _pattern;
    // The last filled-in text of a key with arguments or a pattern, and the language and table revision it was made
    // in: a label drawn every frame formats again only when one of them changes.
    string? _filled;
    string _filledLanguage = "";
    int _filledRevision;

    /// <summary>Localization key; null shows <see cref="Text"/> as set. Setting it drops the arguments of <see cref="SetKey"/>.</summary>
    public string? Key
    {
        get => _key;
        set { _key = value; _args = null; _pattern = null; _filled = null; }
    }

    /// <summary>
    /// The shown text: the localized text when a key is set (with its arguments filled in), a pattern's numbers in the
    /// current language, or the text as set. Setting it clears the key and any pattern.
    /// </summary>
    public string Text
    {
        get
        {
            var loc = Runtime.Ui.Localization;
            if (Key is not null && _args is null) return loc.Get(Key);
            if (Key is null && _pattern is null) return _text;
            string language = loc.Language;
            if (_filled is null || _filledLanguage != language || _filledRevision != loc.Revision)
            {
                _filled = Key is not null ? loc.Format(Key, _args!) : loc.Fill(_pattern!, _args ?? []);
                _filledLanguage = language;
                _filledRevision = loc.Revision;
            }
            return _filled;
        }
        set { _text = value ?? ""; Key = null; }
    }

    /// <summary>
    /// Shows the localized text of <paramref name="key"/> with <paramref name="args"/> filled in
    /// (<see cref="Localization.Format"/>), read again in the current language each time it is drawn, so a language
    /// change reaches it at once.
    /// </summary>
    public void SetKey(string key, params object[] args)
    {
        _text = "";
        Key = key;
        _args = args.Length == 0 ? null : args;
    }

    /// <summary>
    /// Shows a fixed pattern of numbers and signs (such as "+{0}") with <paramref name="args"/> written in the current
    /// language's number format each time it is drawn (<see cref="Localization.Fill"/>).
    /// </summary>
    public void SetNumbers(string pattern, params object[] args)
    {
        _text = "";
        Key = null;
        _pattern = pattern;
        _args = args;
    }

    /// <summary>A whole number in the current language's format ("65,000" / "65.000"; 0 shows "0").</summary>
    public void SetNumber(long value) => SetNumbers("{0}", value);

    /// <summary>Width and height in reference pixels of the text on one line, as the backend measures it.</summary>
    public System.Numerics.Vector2 MeasureText() => Runtime.Ui.TextMeasurer.Measure(Text, FontSize, Font);

    internal override void Emit(UiSystem ui, UiDrawList list, UiRect rect, Color tint)
    {
        string text = Text;
        if (text.Length == 0) return;
        float k = rect.ScreenScale;
        var r = rect.ScreenRect;
        if (Padding != default)
            r = new RectF(r.X + Padding.X * k, r.Y + Padding.Y * k, MathF.Max(0, r.Width - (Padding.X + Padding.Z) * k), MathF.Max(0, r.Height - (Padding.Y + Padding.W) * k));
        float size = FontSize * k;
        if (ShrinkToFit && !Wrap && size > 0)
        {
            float w = ui.TextMeasurer.Measure(text, size, Font).X;
            if (w > r.Width && w > 0)
            {
                float smallest = size * 0.5f;
                size = MathF.Max(smallest, size * r.Width / w);
                // The backend draws whole pixel sizes and glyph widths do not scale exactly: step down until it fits.
                for (int i = 0; i < 4 && size > smallest && ui.TextMeasurer.Measure(text, size, Font).X > r.Width; i++)
                    size = MathF.Max(smallest, MathF.Floor(size) - 1);
            }
        }
        var c = Color * tint;
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Rect = r, Color = c, Text = text, FontSize = size, Font = Font,
            Align = Align, Wrap = Wrap, Outline = Outline.WithAlpha(Outline.A * c.A), Clip = rect.Clip,
        });
    }
}
