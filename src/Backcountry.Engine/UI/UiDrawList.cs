using System.Numerics;
using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.UI;

/// <summary>A rectangle in pixels, origin top-left, y down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < Right && p.Y < Bottom;

    public RectF Intersect(RectF o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public enum UiDrawKind { Image, Text }

/// <summary>
/// One thing the backend draws for the UI, in screen pixels, in list order (later on top).
/// Colours are not premultiplied; alpha already includes every parent panel's alpha.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public RectF Rect;
    public Color Color;

    /// <summary>Image: the texture (null draws a plain filled rectangle) and its source rectangle in texels.</summary>
    public Texture? Texture;
    public RectF Source;
    /// <summary>Image: nine-slice border in texels (0 stretches the whole source), drawn at <see cref="SliceScale"/> pixels per texel.</summary>
    public float SliceBorder;
    public float SliceScale;
    /// <summary>Image: a nine-slice whose centre is empty or hidden under what is drawn above it; the centre is not drawn.</summary>
    public bool SkipCentre;
    /// <summary>Image: rotation in degrees, clockwise, about the rectangle's centre.</summary>
    public float RotationDegrees;

    /// <summary>Text: the text, its pixel size, font ("regular", "bold", "display"), alignment and wrapping.</summary>
    public string? Text;
    public float FontSize;
    public string Font;
    public TextAlign Align;
    public bool Wrap;
    /// <summary>Text: an outline colour with alpha 0 for none.</summary>
    public Color Outline;

    /// <summary>Clip rectangle in pixels, or null.</summary>
    public RectF? Clip;
}

/// <summary>The UI draw list the UI system fills each frame and the backend draws over the 3D view.</summary>
public sealed class UiDrawList
{
    public readonly List<UiDrawCommand> Commands = new();
    public void Clear() => Commands.Clear();
    public void Add(in UiDrawCommand c) => Commands.Add(c);
}

/// <summary>Measures text as the backend will draw it; the headless host uses an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of <paramref name="text"/>.</summary>
    Vector2 Measure(string text, float fontSize, string font);
}

/// <summary>Average-glyph estimate used when no backend font is loaded.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, string font) =>
        new(text.Length * fontSize * (font == "display" ? 0.48f : 0.55f), fontSize * 1.2f);
}
