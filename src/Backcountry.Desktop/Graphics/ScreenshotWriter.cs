/*
 * Takes screenshot paths from the runtime until none are left. The first path triggers the
 * readback from the render target through a pixel array into a staging texture, and later paths in
 * the same call encode that texture again. Array and texture are kept between calls and replaced
 * when the frame size changes.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Backcountry.Desktop.Graphics;

/// <summary>Saves the drawn frame as PNG for every pending screenshot request (opaque: alpha forced to 255).</summary>
sealed class ScreenshotWriter : IDisposable
{
    readonly GraphicsDevice _device;
    readonly Runtime _runtime;
    XnaColor[] _pixels = [];
    Texture2D? _staging;

    public ScreenshotWriter(GraphicsDevice device, Runtime runtime)
    {
        _device = device;
        _runtime = runtime;
    }

    /// <summary>Reads <paramref name="frame"/> once and writes it to each requested path.</summary>
    public void SavePending(RenderTarget2D frame)
    {
        int w = frame.Width, h = frame.Height;
        bool read = false;
        while (_runtime.Screenshots.TryTake(out var path))
        {
            // Inside the loop, so one path that fails with a listed exception is logged and the
            // next is still tried.
            try
            {
                if (!read)
                {
                    // The length must match exactly, since SetData below passes the whole array:
                    // 1280 × 720 needs 921600 entries.
                    if (_pixels.Length != w * h) _pixels = new XnaColor[w * h];
                    frame.GetData(_pixels);
                    for (int i = 0; i < _pixels.Length; i++) _pixels[i].A = 255;
                    if (_staging is null || _staging.Width != w || _staging.Height != h)
                    {
                        _staging?.Dispose();
                        _staging = new Texture2D(_device, w, h, false, SurfaceFormat.Color);
                    }
                    _staging.SetData(_pixels);
                    // Set only after the upload, so if the readback throws, the next path repeats
                    // it.
                    read = true;
                }
                // GetFullPath gives a bare file name the current directory as its folder.
                string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                using (var stream = File.Create(path)) _staging!.SaveAsPng(stream, w, h);
                _runtime.Screenshots.Saved.Add(path);
                _runtime.Log.Info("Screenshot saved: " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
            {
                _runtime.Log.Error($"Screenshot {path} could not be saved: {e.Message}");
            }
        }
    }

    public void Dispose() => _staging?.Dispose();
}
