using Backcountry.Engine.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Backcountry.Desktop.Graphics;

/// <summary>
/// Draws a <see cref="UiDrawList"/> with SpriteBatch over the 3D view: filled rectangles, textured and nine-sliced
/// images, rotated images, and text with alignment, word wrap and an optional outline; clip rectangles become
/// scissor rectangles. Colours are premultiplied here, as the blend state expects.
/// Fill is cut where it cannot show (see <see cref="Plan"/>): whatever lies under the last opaque image covering the
/// whole screen is not drawn (nor the 3D view, when the host asks first), that image is written without blending, and
/// a plain black translucent layer over the whole screen (a dim behind a dialog) is not drawn as a layer but folded
/// into the colours of everything under it, which gives the same pixels.
/// </summary>
sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Text that keeps changing adds a new key per string, so the cache is emptied at this size
    /// instead of growing without end.
    /// </summary>
    const int LayoutCacheLimit = 1024;

    readonly GraphicsDevice _device;
    readonly SpriteSink _sprites;
    readonly GpuResources _resources;
    readonly Texture2D _white;
    readonly FontLibrary _fonts;
    readonly RasterizerState _clipped = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    readonly Dictionary<LayoutKey, TextLayout> _layouts = new();
    /// <summary>
    /// Filled by Layout and WrapParagraph for one text at a time; Layout clears it first and copies
    /// it out, so nothing may hold on to it.
    /// </summary>
    readonly List<string> _lineScratch = new();

    readonly Dictionary<(Engine.Rendering.Texture, RectF, RegionTest), (int version, bool holds)> _opaqueRegions = new();
    readonly List<float> _dim = new();
    // Per command: the opaque rectangle drawn later that hides part of its fill, or an empty one (see Plan).
    readonly List<Rectangle> _cut = new();
    readonly List<(int index, Rectangle rect)> _occluders = new();
    // Per command: whether it is a nine-slice whose centre is opaque, drawn unblended (see Draw).
    readonly List<bool> _opaqueCentre = new();
    int _opaqueCover = -1;

    /// <summary>
    /// Holds what decides the line breaks and widths. Colour, alignment and position are left out,
    /// so moving or fading a text still hits the cache.
    /// </summary>
    readonly record struct LayoutKey(string Text, string Font, float Size, float WrapWidth);
    /// <summary>
    /// Widths[i] belongs to Lines[i]. Instances are shared through the cache, so their arrays must
    /// not be changed.
    /// </summary>
    sealed record TextLayout(string[] Lines, float[] Widths, float LineHeight);

    public UiRenderer(GraphicsDevice device, SpriteSink sprites, GpuResources resources, Texture2D white, FontLibrary fonts)
    {
        _device = device;
        _sprites = sprites;
        _resources = resources;
        _white = white;
        _fonts = fonts;
    }

    /// <summary>
    /// Looks at a frame's list before anything is drawn: finds the last opaque image over the whole screen (drawing
    /// starts there) and the full-screen black layers above it that fold into the colours beneath. True when the list
    /// covers the whole screen with opaque pixels, so the 3D view under it need not be drawn.
    /// </summary>
    public bool Plan(UiDrawList list, int width, int height)
    {
        var commands = list.Commands;
        var screen = new RectF(0, 0, width, height);
        _opaqueCover = -1;
        for (int i = commands.Count - 1; i >= 0; i--)
        {
            if (!IsOpaqueCover(commands[i], screen)) continue;
            _opaqueCover = i;
            break;
        }
        // Walking down from the top: a black layer's dim applies to everything before it, down to the cover. Without a
        // cover the 3D view shows through, and it cannot be dimmed here, so no layer folds.
        _dim.Clear();
        for (int i = 0; i < commands.Count; i++) _dim.Add(1f);
        PlanCuts(commands, screen);
        if (_opaqueCover < 0) return false;
        float below = 1f;
        for (int i = commands.Count - 1; i > _opaqueCover; i--)
        {
            if (IsBlackLayer(commands[i], screen))
            {
                below *= 1f - Math.Clamp(commands[i].Color.A, 0f, 1f);
                _dim[i] = -1f; // not drawn
                continue;
            }
            _dim[i] = below;
        }
        _dim[_opaqueCover] = below;
        return true;
    }

    public void Draw(UiDrawList list, int width, int height)
    {
        var commands = list.Commands;
        if (commands.Count == 0) return;
        // A list drawn without a plan (or whose plan is stale) is drawn whole.
        if (_dim.Count != commands.Count || _cut.Count != commands.Count) Plan(list, width, height);
        _device.Viewport = new Viewport(0, 0, width, height);
        var screen = new RectF(0, 0, width, height);
        RectF? clip = null;
        bool open = false;
        try
        {
            if (_opaqueCover >= 0)
            {
                // Written, not blended: it hides whatever was under it.
                _sprites.Begin(BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
                DrawImage(commands[_opaqueCover], _dim[_opaqueCover], Rectangle.Empty);
                _sprites.End();
            }
            for (int i = _opaqueCover + 1; i < commands.Count; i++)
            {
                var cmd = commands[i];
                float dim = _dim[i];
                if (dim < 0) continue;
                if (!open || cmd.Clip != clip)
                {
                    if (open) _sprites.End();
                    clip = cmd.Clip;
                    Begin(clip, screen);
                    open = true;
                }
                if (clip is { } c && (c.Width <= 0 || c.Height <= 0)) continue; // clipped away entirely
                if (_opaqueCentre[i])
                {
                    // A card's body: its rim blended with the rest, its opaque centre written in a batch of its own.
                    DrawImage(cmd with { SkipCentre = true }, dim, Rectangle.Empty);
                    _sprites.End();
                    open = false;
                    _sprites.Begin(BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
                    DrawCentre(cmd, dim, _cut[i]);
                    _sprites.End();
                    continue;
                }
                if (cmd.Kind == UiDrawKind.Image) DrawImage(cmd, dim, _cut[i]);
                else DrawText(cmd, dim);
            }
        }
        finally
        {
            if (open) _sprites.End();
            _dim.Clear();
            _cut.Clear();
            _opaqueCentre.Clear();
        }
    }

    /// <summary>
    /// The opaque rectangles of the list (an opaque image, or the centre of an opaque nine-slice such as a card's body),
    /// and for each plain fill drawn before one of them (a veil under a card, a card's soft shadow) the one that hides
    /// part of it: that part is not drawn. Only fills of one uniform colour are cut, so the strips left look the same.
    /// </summary>
    void PlanCuts(List<UiDrawCommand> commands, RectF screen)
    {
        _cut.Clear();
        _occluders.Clear();
        _opaqueCentre.Clear();
        for (int i = 0; i < commands.Count; i++)
        {
            _cut.Add(Rectangle.Empty);
            _opaqueCentre.Add(false);
            if (i <= _opaqueCover || !Plain(commands[i])) continue;
            var cmd = commands[i];
            if (cmd.Color.A < 1f || Fill(cmd, out var dest, out var source) is not { } t && cmd.Texture is not null) continue;
            bool opaque = cmd.Texture is not { } texture || OpaqueRegion(texture, source);
            _opaqueCentre[i] = opaque && cmd.SliceBorder > 0 && cmd.Texture is not null && dest.Width > 0 && dest.Height > 0;
            // One pixel in from each side: linear filtering blends the border's texels into the outermost ones.
            if (opaque && dest.Width > 2 && dest.Height > 2) _occluders.Add((i, new Rectangle(dest.X + 1, dest.Y + 1, dest.Width - 2, dest.Height - 2)));
        }
        if (_occluders.Count == 0) return;
        for (int i = _opaqueCover + 1; i < commands.Count; i++)
        {
            var cmd = commands[i];
            if (!Plain(cmd) || Fill(cmd, out var dest, out var source) is null && cmd.Texture is not null) continue;
            if (cmd.Texture is { } texture && !UniformRegion(texture, source)) continue;
            foreach (var (index, rect) in _occluders)
            {
                if (index <= i || !rect.Intersects(dest)) continue;
                _cut[i] = rect;
                break;
            }
        }
    }

    /// <summary>An unclipped, unrotated image: the kind whose fill can be cut or can hide others.</summary>
    static bool Plain(in UiDrawCommand cmd) => cmd.Kind == UiDrawKind.Image && cmd.Clip is null && cmd.RotationDegrees == 0 && cmd.Rect.Width > 0 && cmd.Rect.Height > 0;

    /// <summary>
    /// The part of an image that fills its middle, in pixels, and the source texels stretched over it: the whole image,
    /// or a nine-slice's centre (null for a nine-slice whose centre is not drawn).
    /// </summary>
    static Engine.Rendering.Texture? Fill(in UiDrawCommand cmd, out Rectangle dest, out RectF source)
    {
        dest = ToPixels(cmd.Rect);
        var t = cmd.Texture;
        source = t is null ? default : cmd.Source.Width > 0 && cmd.Source.Height > 0 ? cmd.Source : new RectF(0, 0, t.Width, t.Height);
        if (t is null || cmd.SliceBorder <= 0) return t;
        if (cmd.SkipCentre) return null;
        var src = new Rectangle((int)MathF.Round(source.X), (int)MathF.Round(source.Y), Math.Max(1, (int)MathF.Round(source.Width)), Math.Max(1, (int)MathF.Round(source.Height)));
        int b = (int)Math.Min(MathF.Round(cmd.SliceBorder), Math.Min(src.Width, src.Height) / 2);
        if (b <= 0) return t;
        var (px, py) = SliceLines(cmd.Rect, b * (cmd.SliceScale > 0 ? cmd.SliceScale : 1f));
        dest = new Rectangle(px.Item2, py.Item2, px.Item3 - px.Item2, py.Item3 - py.Item2);
        source = new RectF(src.X + b, src.Y + b, src.Width - 2 * b, src.Height - 2 * b);
        return t;
    }

    /// <summary>The pixel lines a nine-slice's pieces meet at, across and down.</summary>
    static ((int, int, int, int) x, (int, int, int, int) y) SliceLines(RectF rect, float d)
    {
        float dx = MathF.Min(d, rect.Width * 0.5f), dy = MathF.Min(d, rect.Height * 0.5f);
        return (((int)MathF.Round(rect.X), (int)MathF.Round(rect.X + dx), (int)MathF.Round(rect.Right - dx), (int)MathF.Round(rect.Right)),
                ((int)MathF.Round(rect.Y), (int)MathF.Round(rect.Y + dy), (int)MathF.Round(rect.Bottom - dy), (int)MathF.Round(rect.Bottom)));
    }

    /// <summary>Draws <paramref name="dest"/> but for the part <paramref name="cut"/> hides (uniform sources only).</summary>
    void DrawCut(Texture2D texture, Rectangle dest, Rectangle source, XnaColor color, Rectangle cut)
    {
        var hidden = Rectangle.Intersect(dest, cut);
        if (hidden.Width <= 0 || hidden.Height <= 0) { _sprites.Draw(texture, dest, source, color); return; }
        Strip(texture, new Rectangle(dest.X, dest.Y, dest.Width, hidden.Y - dest.Y), source, color);
        Strip(texture, new Rectangle(dest.X, hidden.Bottom, dest.Width, dest.Bottom - hidden.Bottom), source, color);
        Strip(texture, new Rectangle(dest.X, hidden.Y, hidden.X - dest.X, hidden.Height), source, color);
        Strip(texture, new Rectangle(hidden.Right, hidden.Y, dest.Right - hidden.Right, hidden.Height), source, color);
    }

    void Strip(Texture2D texture, Rectangle dest, Rectangle source, XnaColor color)
    {
        if (dest.Width > 0 && dest.Height > 0) _sprites.Draw(texture, dest, source, color);
    }

    /// <summary>An unclipped, unrotated image over the whole screen whose colour and texture region are fully opaque.</summary>
    bool IsOpaqueCover(in UiDrawCommand cmd, RectF screen)
    {
        if (cmd.Kind != UiDrawKind.Image || cmd.Color.A < 1f || cmd.RotationDegrees != 0 || cmd.SliceBorder > 0) return false;
        if (!Covers(cmd.Rect, screen) || (cmd.Clip is { } clip && !Covers(clip, screen))) return false;
        return cmd.Texture is not { } t || OpaqueRegion(t, cmd.Source);
    }

    /// <summary>A plain black image over the whole screen (white texture or none, black tint), translucent.</summary>
    bool IsBlackLayer(in UiDrawCommand cmd, RectF screen)
    {
        if (cmd.Kind != UiDrawKind.Image || cmd.RotationDegrees != 0 || cmd.SliceBorder > 0) return false;
        if (cmd.Color.R != 0 || cmd.Color.G != 0 || cmd.Color.B != 0) return false;
        if (!Covers(cmd.Rect, screen) || (cmd.Clip is { } clip && !Covers(clip, screen))) return false;
        return cmd.Texture is not { } t || WhiteRegion(t, cmd.Source);
    }

    static bool Covers(RectF r, RectF screen) => r.X <= screen.X && r.Y <= screen.Y && r.Right >= screen.Right && r.Bottom >= screen.Bottom;

    bool OpaqueRegion(Engine.Rendering.Texture texture, RectF source) => Region(texture, source, RegionTest.Opaque);

    bool WhiteRegion(Engine.Rendering.Texture texture, RectF source) => Region(texture, source, RegionTest.White);

    bool UniformRegion(Engine.Rendering.Texture texture, RectF source) => Region(texture, source, RegionTest.Uniform);

    enum RegionTest { Opaque, White, Uniform }

    /// <summary>
    /// Whether every texel a source rectangle reads is opaque, white and opaque, or equal to the first; cached per
    /// texture version.
    /// </summary>
    bool Region(Engine.Rendering.Texture texture, RectF source, RegionTest test)
    {
        var key = (texture, source, test);
        if (_opaqueRegions.TryGetValue(key, out var known) && known.version == texture.Version) return known.holds;
        if (_opaqueRegions.Count > LayoutCacheLimit) _opaqueRegions.Clear();
        int x0 = 0, y0 = 0, x1 = texture.Width, y1 = texture.Height;
        if (source.Width > 0 && source.Height > 0)
        {
            // Linear filtering reads one texel past the edge of the source: include it.
            x0 = Math.Max(0, (int)MathF.Floor(source.X) - 1);
            y0 = Math.Max(0, (int)MathF.Floor(source.Y) - 1);
            x1 = Math.Min(texture.Width, (int)MathF.Ceiling(source.Right) + 1);
            y1 = Math.Min(texture.Height, (int)MathF.Ceiling(source.Bottom) + 1);
        }
        bool all = x1 > x0 && y1 > y0;
        var pixels = texture.Pixels;
        int first = all ? (y0 * texture.Width + x0) * 4 : 0;
        for (int y = y0; y < y1 && all; y++)
            for (int x = x0; x < x1 && all; x++)
            {
                int i = (y * texture.Width + x) * 4;
                all = test switch
                {
                    RegionTest.Opaque => pixels[i + 3] == 255,
                    RegionTest.White => pixels[i + 3] == 255 && pixels[i] == 255 && pixels[i + 1] == 255 && pixels[i + 2] == 255,
                    _ => pixels[i] == pixels[first] && pixels[i + 1] == pixels[first + 1] && pixels[i + 2] == pixels[first + 2] && pixels[i + 3] == pixels[first + 3],
                };
            }
        _opaqueRegions[key] = (texture.Version, all);
        return all;
    }

    /// <summary>
    /// Sets the scissor rectangle before opening the batch, because the sink passes the device's
    /// current rectangle to the recorder inside its own Begin.
    /// </summary>
    void Begin(RectF? clip, RectF screen)
    {
        if (clip is { } c)
        {
            var r = c.Intersect(screen);
            // Rounds outwards so partly covered edge pixels stay visible: a clip from 10.4 to 20.2
            // becomes 10 to 21, 11 pixels wide.
            int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
            int x1 = (int)MathF.Ceiling(r.Right), y1 = (int)MathF.Ceiling(r.Bottom);
            _device.ScissorRectangle = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            _sprites.Begin(BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _clipped);
        }
        else _sprites.Begin(BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
    }

    /// <summary>Colour with its RGB scaled by a dim folded in from a black layer above (premultiplied: alpha stays).</summary>
    static XnaColor Dimmed(XnaColor c, float dim) =>
        dim >= 1f ? c : new XnaColor((byte)MathF.Round(c.R * dim), (byte)MathF.Round(c.G * dim), (byte)MathF.Round(c.B * dim), c.A);

    void DrawImage(in UiDrawCommand cmd, float dim, Rectangle cut)
    {
        if (cmd.Rect.Width <= 0 || cmd.Rect.Height <= 0 || cmd.Color.A <= 0) return;
        var color = Dimmed(GpuResources.Premultiplied(cmd.Color), dim);
        Texture2D texture;
        Rectangle source;
        if (cmd.Texture is { } t)
        {
            texture = _resources.Get(t);
            source = cmd.Source.Width > 0 && cmd.Source.Height > 0
                ? new Rectangle((int)MathF.Round(cmd.Source.X), (int)MathF.Round(cmd.Source.Y), Math.Max(1, (int)MathF.Round(cmd.Source.Width)), Math.Max(1, (int)MathF.Round(cmd.Source.Height)))
                : new Rectangle(0, 0, texture.Width, texture.Height);
        }
        else
        {
            texture = _white;
            source = new Rectangle(0, 0, 1, 1);
        }

        if (cmd.SliceBorder > 0 && cmd.Texture is not null)
        {
            DrawNineSlice(texture, source, cmd.Rect, cmd.SliceBorder, cmd.SliceScale > 0 ? cmd.SliceScale : 1f, color, cmd.SkipCentre, cut);
            return;
        }
        if (cmd.RotationDegrees != 0)
        {
            var r = cmd.Rect;
            _sprites.Draw(texture, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), source, color,
                cmd.RotationDegrees * MathF.PI / 180f, new Vector2(source.Width * 0.5f, source.Height * 0.5f),
                new Vector2(r.Width / source.Width, r.Height / source.Height), 0f);
            return;
        }
        if (cut.Width > 0) DrawCut(texture, ToPixels(cmd.Rect), source, color, cut);
        else _sprites.Draw(texture, ToPixels(cmd.Rect), source, color);
    }

    /// <summary>The centre piece of a nine-slice alone (where a later opaque image hides part of it, only around that).</summary>
    void DrawCentre(in UiDrawCommand cmd, float dim, Rectangle cut)
    {
        if (Fill(cmd, out var dest, out var source) is not { } t || dest.Width <= 0 || dest.Height <= 0) return;
        var texture = _resources.Get(t);
        var src = new Rectangle((int)MathF.Round(source.X), (int)MathF.Round(source.Y), (int)MathF.Round(source.Width), (int)MathF.Round(source.Height));
        if (src.Width <= 0 || src.Height <= 0) return;
        var color = Dimmed(GpuResources.Premultiplied(cmd.Color), dim);
        if (cut.Width > 0) DrawCut(texture, dest, src, color, cut);
        else _sprites.Draw(texture, dest, src, color);
    }

    /// <summary>Corners keep their size, edges stretch one way, the centre stretches both ways.</summary>
    void DrawNineSlice(Texture2D texture, Rectangle src, RectF rect, float borderTexels, float scale, XnaColor color, bool skipCentre, Rectangle cut)
    {
        int b = (int)Math.Min(MathF.Round(borderTexels), Math.Min(src.Width, src.Height) / 2);
        if (b <= 0)
        {
            if (cut.Width > 0) DrawCut(texture, ToPixels(rect), src, color, cut);
            else _sprites.Draw(texture, ToPixels(rect), src, color);
            return;
        }
        Span<int> sx = [src.X, src.X + b, src.Right - b, src.Right];
        Span<int> sy = [src.Y, src.Y + b, src.Bottom - b, src.Bottom];
        var (lx, ly) = SliceLines(rect, b * scale);
        Span<int> px = [lx.Item1, lx.Item2, lx.Item3, lx.Item4];
        Span<int> py = [ly.Item1, ly.Item2, ly.Item3, ly.Item4];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                // An empty or covered centre is the largest piece and blends nothing worth the fill.
                if (skipCentre && row == 1 && col == 1) continue;
                var dest = new Rectangle(px[col], py[row], px[col + 1] - px[col], py[row + 1] - py[row]);
                var part = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (dest.Width <= 0 || dest.Height <= 0 || part.Width <= 0 || part.Height <= 0) continue;
                // The centre, where an opaque card drawn later hides part of it (a soft shadow's middle), only around that.
                if (row == 1 && col == 1 && cut.Width > 0) DrawCut(texture, dest, part, color, cut);
                else _sprites.Draw(texture, dest, part, color);
            }
        }
    }

    void DrawText(in UiDrawCommand cmd, float dim)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.Color.A <= 0) return;
        var font = _fonts.Get(cmd.Font, cmd.FontSize);
        if (font is null) return;
        var layout = Layout(font, cmd);
        var r = cmd.Rect;
        float blockHeight = layout.Lines.Length * layout.LineHeight;
        float y = cmd.Align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => r.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => r.Bottom - blockHeight,
            _ => r.Y + (r.Height - blockHeight) * 0.5f,
        };
        var color = Dimmed(GpuResources.Premultiplied(cmd.Color), dim);
        bool outlined = cmd.Outline.A > 0;
        var outline = Dimmed(GpuResources.Premultiplied(cmd.Outline with { A = cmd.Outline.A * cmd.Color.A }), dim);
        int thickness = Math.Max(1, (int)MathF.Round(FontLibrary.RoundSize(cmd.FontSize) / 16f));

        for (int i = 0; i < layout.Lines.Length; i++, y += layout.LineHeight)
        {
            string line = layout.Lines[i];
            if (line.Length == 0) continue;
            float w = layout.Widths[i];
            float x = cmd.Align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => r.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => r.Right - w,
                _ => r.X + (r.Width - w) * 0.5f,
            };
            // Whole pixels keep the glyphs sharp.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (outlined)
            {
                for (int oy = -1; oy <= 1; oy++)
                    for (int ox = -1; ox <= 1; ox++)
                        if (ox != 0 || oy != 0) font.DrawText(_sprites, line, pos + new Vector2(ox * thickness, oy * thickness), outline);
            }
            font.DrawText(_sprites, line, pos, color);
        }
    }

    TextLayout Layout(SpriteFontBase font, in UiDrawCommand cmd)
    {
        // Zero stands for no wrapping, so unwrapped text shares one layout whatever its
        // rectangle's width.
        float wrapWidth = cmd.Wrap ? MathF.Max(1, cmd.Rect.Width) : 0;
        var key = new LayoutKey(cmd.Text!, cmd.Font ?? FontLibrary.Regular, FontLibrary.RoundSize(cmd.FontSize), wrapWidth);
        if (_layouts.TryGetValue(key, out var cached)) return cached;
        if (_layouts.Count >= LayoutCacheLimit) _layouts.Clear();

        _lineScratch.Clear();
        // Blank lines stay as empty entries, which draw nothing but still take up a line's height.
        foreach (var paragraph in cmd.Text!.Replace("\r\n", "\n").Split('\n'))
        {
            if (wrapWidth <= 0) { _lineScratch.Add(paragraph); continue; }
            WrapParagraph(font, paragraph, wrapWidth);
        }
        var lines = _lineScratch.ToArray();
        var widths = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++) widths[i] = lines[i].Length == 0 ? 0 : font.MeasureString(lines[i]).X;
        var layout = new TextLayout(lines, widths, font.LineHeight);
        _layouts[key] = layout;
        return layout;
    }

    /// <summary>Greedy word wrap; a single word wider than the line is broken between characters.</summary>
    void WrapParagraph(SpriteFontBase font, string paragraph, float width)
    {
        // Words are joined again with single spaces, so double spaces inside a line survive, while
        // those at the start of a line are dropped.
        var words = paragraph.Split(' ');
        string current = "";
        foreach (var word in words)
        {
            string candidate = current.Length == 0 ? word : current + " " + word;
            if (font.MeasureString(candidate).X <= width) { current = candidate; continue; }
            if (current.Length > 0) _lineScratch.Add(current);
            current = word;
            // Stops at one character, so a glyph wider than the line is kept whole instead of
            // looping forever. If four equal glyphs fit, a ten-letter word gives lines of 4 and 4,
            // and the last 2 stay in current for the next word to join.
            while (current.Length > 1 && font.MeasureString(current).X > width)
            {
                int fit = 1;
                while (fit < current.Length && font.MeasureString(current[..(fit + 1)]).X <= width) fit++;
                _lineScratch.Add(current[..fit]);
                current = current[fit..];
            }
        }
        // Added even when empty, so that a blank paragraph keeps its line.
        _lineScratch.Add(current);
    }

    static Rectangle ToPixels(RectF r)
    {
        int x0 = (int)MathF.Round(r.X), y0 = (int)MathF.Round(r.Y);
        // Rounds the right and bottom edges, not the size, so rectangles sharing an edge still
        // meet: 10.4 to 15.6 covers 10 to 16. The minimum of 1 keeps hairlines visible.
        return new Rectangle(x0, y0, Math.Max(1, (int)MathF.Round(r.Right) - x0), Math.Max(1, (int)MathF.Round(r.Bottom) - y0));
    }

    /// <summary>
    /// Only the rasterizer state is created here; the device, sink, resources, white texture and
    /// fonts are passed in and left alone.
    /// </summary>
    public void Dispose() => _clipped.Dispose();
}
