using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Backcountry.Desktop.Graphics;

/// <summary>
/// The one way sprites reach the screen: the sky, the UI's images and text glyphs (FontStashSharp draws through it as
/// its renderer) and the copy of an off-screen frame. It counts sprites, and hands each batch and sprite to a
/// <see cref="FrameRecorder"/> while a frame is being recorded. Batches always sort deferred.
/// </summary>
sealed class SpriteSink : IFontStashRenderer
{
    readonly SpriteBatch _batch;

    public SpriteSink(SpriteBatch batch) => _batch = batch;

    public GraphicsDevice GraphicsDevice => _batch.GraphicsDevice;

    /// <summary>Set while a frame is recorded.</summary>
    public FrameRecorder? Recorder { get; set; }

    /// <summary>Sprites drawn since the last <see cref="ResetCount"/>.</summary>
    public int Count { get; private set; }

    public void ResetCount() => Count = 0;

    public void Begin(BlendState blend, SamplerState sampler, DepthStencilState depth, RasterizerState rasterizer)
    {
        _batch.Begin(SpriteSortMode.Deferred, blend, sampler, depth, rasterizer);
        Recorder?.SpriteBegin(blend, sampler, depth, rasterizer, GraphicsDevice.ScissorRectangle);
    }

    public void End()
    {
        _batch.End();
        Recorder?.SpriteEnd();
    }

    /// <summary>Ends a batch left open by a failed frame; false when none was open.</summary>
    public bool TryEnd()
    {
        try { _batch.End(); return true; }
        catch (InvalidOperationException) { return false; }
    }

    public void Draw(Texture2D texture, Rectangle destination, Rectangle? source, Color color)
    {
        var src = source ?? texture.Bounds;
        Draw(texture, new Vector2(destination.X, destination.Y), src, color, 0f, Vector2.Zero,
            new Vector2((float)destination.Width / src.Width, (float)destination.Height / src.Height), 0f);
    }

    public void Draw(Texture2D texture, Vector2 position, Rectangle? source, Color color, float rotation, Vector2 origin, Vector2 scale, float layerDepth)
    {
        _batch.Draw(texture, position, source, color, rotation, origin, scale, SpriteEffects.None, layerDepth);
        Count++;
        Recorder?.Sprite(texture, position, source, color, rotation, origin, scale, layerDepth);
    }

    void IFontStashRenderer.Draw(Texture2D texture, Vector2 position, Rectangle? source, Color color, float rotation, Vector2 scale, float depth) =>
        Draw(texture, position, source, color, rotation, Vector2.Zero, scale, depth);
}
