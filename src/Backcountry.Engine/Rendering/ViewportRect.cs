namespace Backcountry.Engine.Rendering;

/// <summary>
/// A camera's part of the window in normalised units (0–1), origin top-left, y down — the same orientation as
/// window pixels. <see cref="Full"/> covers the whole window.
/// </summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);

    /// <summary>
    /// The pixel rectangle in a window of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>, clipped to
    /// the window and at least one pixel on each side.
    /// </summary>
    public (int x, int y, int width, int height) ToPixels(int screenWidth, int screenHeight)
    {
        float x0 = Math.Clamp(X, 0, 1), y0 = Math.Clamp(Y, 0, 1);
        float x1 = Math.Clamp(X + Width, 0, 1), y1 = Math.Clamp(Y + Height, 0, 1);
        int px = (int)MathF.Round(x0 * screenWidth), py = (int)MathF.Round(y0 * screenHeight);
        int pw = (int)MathF.Round(x1 * screenWidth) - px, ph = (int)MathF.Round(y1 * screenHeight) - py;
        px = Math.Min(px, Math.Max(0, screenWidth - 1));
        py = Math.Min(py, Math.Max(0, screenHeight - 1));
        return (px, py, Math.Max(1, pw), Math.Max(1, ph));
    }
}
