/*
 * Walks a list of UI commands in order and turns each into sprites, starting a new batch whenever
 * the clip rectangle changes. Draw is the entry point: it sets the viewport, opens batches through
 * Begin and hands each command to DrawImage or DrawText. Text is split into lines and measured by
 * Layout, which keeps its results between frames, while positions and colours are worked out
 * afresh on each call. Output goes through the shared sprite sink, so no batch may be open there
 * when Draw is called, and Draw closes the ones it opens.
 */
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

    public void Draw(UiDrawList list, int width, int height)
    {
        var commands = list.Commands;
        if (commands.Count == 0) return;
        _device.Viewport = new Viewport(0, 0, width, height);
        var screen = new RectF(0, 0, width, height);
        RectF? clip = null;
        bool open = false;
        try
        {
            for (int i = 0; i < commands.Count; i++)
            {
                var cmd = commands[i];
                // The first command must open a batch even when its clip is null, which equals the
                // starting value of clip; hence the separate flag.
                if (!open || cmd.Clip != clip)
                {
                    // Deferred sprites are only drawn at End, with the scissor rectangle the
                    // device has then, so the old batch must close before Begin sets a new one.
                    if (open) _sprites.End();
                    clip = cmd.Clip;
                    Begin(clip, screen);
                    open = true;
                }
                if (clip is { } c && (c.Width <= 0 || c.Height <= 0)) continue; // clipped away entirely
                if (cmd.Kind == UiDrawKind.Image) DrawImage(cmd);
                else DrawText(cmd);
            }
        }
        finally
        {
            // Closes the last batch, and also runs when a command throws; a batch left open would
            // make the next SpriteBatch Begin fail.
            if (open) _sprites.End();
        }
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

    void DrawImage(in UiDrawCommand cmd)
    {
        if (cmd.Rect.Width <= 0 || cmd.Rect.Height <= 0 || cmd.Color.A <= 0) return;
        var color = GpuResources.Premultiplied(cmd.Color);
        Texture2D texture;
        Rectangle source;
        if (cmd.Texture is { } t)
        {
            texture = _resources.Get(t);
            // An empty source means the whole texture. Rounded sizes are kept to at least 1
            // because the drawing scale divides by them.
            source = cmd.Source.Width > 0 && cmd.Source.Height > 0
                ? new Rectangle((int)MathF.Round(cmd.Source.X), (int)MathF.Round(cmd.Source.Y), Math.Max(1, (int)MathF.Round(cmd.Source.Width)), Math.Max(1, (int)MathF.Round(cmd.Source.Height)))
                : new Rectangle(0, 0, texture.Width, texture.Height);
        }
        else
        {
            texture = _white;
            source = new Rectangle(0, 0, 1, 1);
        }

        // Slicing is tested before rotation, so a sliced image is drawn upright whatever its
        // RotationDegrees.
        if (cmd.SliceBorder > 0 && cmd.Texture is not null)
        {
            DrawNineSlice(texture, source, cmd.Rect, cmd.SliceBorder, cmd.SliceScale > 0 ? cmd.SliceScale : 1f, color, cmd.SkipCentre);
            return;
        }
        if (cmd.RotationDegrees != 0)
        {
            var r = cmd.Rect;
            // Position and origin are both centres, so the image turns about the middle of its
            // rectangle. The origin is in source texels: a 64x32 source in a 128x32 rectangle has
            // origin (32, 16) and scale (2, 1).
            _sprites.Draw(texture, new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), source, color,
                cmd.RotationDegrees * MathF.PI / 180f, new Vector2(source.Width * 0.5f, source.Height * 0.5f),
                new Vector2(r.Width / source.Width, r.Height / source.Height), 0f);
            return;
        }
        _sprites.Draw(texture, ToPixels(cmd.Rect), source, color);
    }

    /// <summary>Corners keep their size, edges stretch one way, the centre stretches both ways.</summary>
    void DrawNineSlice(Texture2D texture, Rectangle src, RectF rect, float borderTexels, float scale, XnaColor color, bool skipCentre)
    {
        // Limits the border to half the shorter source side so opposite corners can't overlap: a
        // border of 40 on a 32x32 source becomes 16.
        int b = (int)Math.Min(MathF.Round(borderTexels), Math.Min(src.Width, src.Height) / 2);
        if (b <= 0)
        {
            _sprites.Draw(texture, ToPixels(rect), src, color);
            return;
        }
        float d = b * scale;
        // Shrinks the corners when the target is too small: with d = 16 and a width of 20, dx is
        // 10, the middle column is empty and the loop skips it.
        float dx = MathF.Min(d, rect.Width * 0.5f), dy = MathF.Min(d, rect.Height * 0.5f);
        Span<int> sx = [src.X, src.X + b, src.Right - b, src.Right];
        Span<int> sy = [src.Y, src.Y + b, src.Bottom - b, src.Bottom];
        // Pieces share these rounded edges, so neighbours meet without gaps or overlap.
        Span<int> px = [(int)MathF.Round(rect.X), (int)MathF.Round(rect.X + dx), (int)MathF.Round(rect.Right - dx), (int)MathF.Round(rect.Right)];
        Span<int> py = [(int)MathF.Round(rect.Y), (int)MathF.Round(rect.Y + dy), (int)MathF.Round(rect.Bottom - dy), (int)MathF.Round(rect.Bottom)];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                // An empty or covered centre is the largest piece and blends nothing worth the fill.
                if (skipCentre && row == 1 && col == 1) continue;
                var dest = new Rectangle(px[col], py[row], px[col + 1] - px[col], py[row + 1] - py[row]);
                var part = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (dest.Width <= 0 || dest.Height <= 0 || part.Width <= 0 || part.Height <= 0) continue;
                _sprites.Draw(texture, dest, part, color);
            }
        }
    }

    void DrawText(in UiDrawCommand cmd)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.Color.A <= 0) return;
        var font = _fonts.Get(cmd.Font, cmd.FontSize);
        if (font is null) return;
        var layout = Layout(font, cmd);
        var r = cmd.Rect;
        // Three lines of 20 make a block of 60, which starts 20 below the top when centred in a
        // height of 100. A block taller than the rectangle spills out equally above and below.
        float blockHeight = layout.Lines.Length * layout.LineHeight;
        float y = cmd.Align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => r.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => r.Bottom - blockHeight,
            _ => r.Y + (r.Height - blockHeight) * 0.5f,
        };
        var color = GpuResources.Premultiplied(cmd.Color);
        bool outlined = cmd.Outline.A > 0;
        // Scaled by the text's alpha so both fade together: 0.8 on text at 0.5 gives 0.4.
        var outline = GpuResources.Premultiplied(cmd.Outline with { A = cmd.Outline.A * cmd.Color.A });
        // Grows with the font size: a rounded size of 48 gives 3 pixels, and small text still gets
        // 1.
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
                // Stamps the line at the eight surrounding offsets; the text itself must come
                // afterwards to lie on top.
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
