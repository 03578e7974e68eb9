using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.UI;

/// <summary>
/// A text in its rect: font "regular", "bold" or "display", size in reference pixels, colour, alignment, wrapping
/// and an optional outline. With a <see cref="Key"/> the text is the localized text of that key in the current
/// language. <see cref="ShrinkToFit"/> lowers the size (down to half) so that one line fits the width.
/// </summary>
/// <remarks>
/// Under a text scale above 1 (<see cref="UiSystem.TextScale"/>) the text grows towards <see cref="FontSize"/> times
/// the scale, but only as far as it still fits its rect: one line within the width and height, a wrapped text's
/// lines within the height. It never draws smaller than at scale 1, so a label that fits its box at 100 % fits it at
/// every scale. Where a sibling label's rect overlaps this one's (a caption and its value side by side, a price on a
/// button's caption), the grown text keeps out of the sibling's rect as well, so two texts never run into each other.
/// </remarks>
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
    /// <summary>
    /// Most the text grows under a text scale above 1, as a factor (1 keeps the designed size): for a label that shares
    /// its rect with another one, such as a caption beside a price on one button, where fitting its own rect is not enough.
    /// </summary>
    public float MaxGrowth = float.PositiveInfinity;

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
    // The grown size is worked out again only when what it depends on changes.
    string? _fitText;
    float _fitBase, _fitScale, _fitWidth, _fitHeight, _fitSize;
    bool _fitWrap;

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
        float scale = MathF.Min(ui.DrawTextScale, MaxGrowth);
        if (scale > 1f && size > 0)
        {
            var (width, height) = RoomBesideSiblings(rect, r);
            size = Grown(ui, text, size, scale, width, height);
        }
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

    /// <summary>The largest size from <paramref name="size"/> up to <paramref name="size"/> × <paramref name="scale"/> at which the text fits a box of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    float Grown(UiSystem ui, string text, float size, float scale, float width, float height)
    {
        if (string.Equals(text, _fitText, StringComparison.Ordinal) && _fitBase == size && _fitScale == scale && _fitWidth == width && _fitHeight == height && _fitWrap == Wrap)
            return _fitSize;
        float best = size;
        // Half a dozen halvings of the range are finer than a pixel for any label.
        float lo = size, hi = size * scale;
        if (Fits(ui, text, hi, width, height)) best = hi;
        else
        {
            for (int i = 0; i < 6; i++)
            {
                float mid = (lo + hi) / 2;
                if (Fits(ui, text, mid, width, height)) lo = best = mid;
                else hi = mid;
            }
        }
        (_fitText, _fitBase, _fitScale, _fitWidth, _fitHeight, _fitWrap, _fitSize) = (text, size, scale, width, height, Wrap, best);
        return best;
    }

    /// <summary>
    /// Whether the text at <paramref name="size"/> fits the box. A line's measured height includes the font's leading,
    /// of which a tenth may stand out of the box without the glyphs doing so. Wrapped text is counted in lines of the
    /// box's width, word by word as the backend breaks them.
    /// </summary>
    bool Fits(UiSystem ui, string text, float size, float width, float height)
    {
        var one = ui.TextMeasurer.Measure(text, size, Font);
        float lineHeight = one.Y * 0.9f;
        if (!Wrap) return one.X <= width && lineHeight <= height;
        if (width <= 0) return false;
        int lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            lines++;
            float x = 0, space = ui.TextMeasurer.Measure(" ", size, Font).X;
            foreach (var word in paragraph.Split(' '))
            {
                float w = ui.TextMeasurer.Measure(word, size, Font).X;
                if (w > width) return false;
                if (x > 0 && x + space + w > width) { lines++; x = w; }
                else x += (x > 0 ? space : 0) + w;
            }
        }
        return lines * lineHeight <= height;
    }

    /// <summary>
    /// The width and height the text may grow into: the rect <paramref name="r"/> less what sibling labels' rects
    /// cover of it, on the side where each sibling lies (beside it: the width; above or below: the height), measured
    /// from where the text is anchored (its left or right edge, or its centre).
    /// </summary>
    (float Width, float Height) RoomBesideSiblings(UiRect rect, RectF r)
    {
        float left = r.X, right = r.Right, top = r.Y, bottom = r.Bottom;
        var parent = rect.GameObject.Transform.Parent;
        if (parent is not null)
        {
            var centre = r.Center;
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var other = parent.GetChild(i).GameObject;
                if (other == rect.GameObject || !other.ActiveSelf) continue;
                var label = other.GetComponent<UiLabel>();
                if (label is null || !label.Enabled || label.Text.Length == 0) continue;
                var s = other.GetComponent<UiRect>()!.ScreenRect;
                var overlap = r.Intersect(s);
                if (overlap.Width <= 0.5f || overlap.Height <= 0.5f) continue;
                var d = s.Center - centre;
                // Which way the sibling lies, in proportion to the two rects' sizes; one at the same centre says nothing.
                float dx = MathF.Abs(d.X) / MathF.Max(1, r.Width + s.Width), dy = MathF.Abs(d.Y) / MathF.Max(1, r.Height + s.Height);
                if (dx < 1e-3f && dy < 1e-3f) continue;
                if (dx >= dy)
                {
                    if (d.X > 0) right = MathF.Min(right, MathF.Max(s.X, centre.X));
                    else left = MathF.Max(left, MathF.Min(s.Right, centre.X));
                }
                else
                {
                    if (d.Y > 0) bottom = MathF.Min(bottom, MathF.Max(s.Y, centre.Y));
                    else top = MathF.Max(top, MathF.Min(s.Bottom, centre.Y));
                }
            }
        }
        float width = Align switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => right - r.X,
            TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => r.Right - left,
            _ => 2 * MathF.Min(r.Center.X - left, right - r.Center.X),
        };
        float height = Align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => bottom - r.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => r.Bottom - top,
            _ => 2 * MathF.Min(r.Center.Y - top, bottom - r.Center.Y),
        };
        return (MathF.Max(0, width), MathF.Max(0, height));
    }
}
