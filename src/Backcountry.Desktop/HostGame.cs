using System.Diagnostics;
using Backcountry.Desktop.Graphics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Screen = Backcountry.Engine.Rendering.Screen;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Backcountry.Desktop;

/// <summary>
/// The MonoGame window around a runtime. One runtime frame runs per drawn frame, inside <see cref="Draw"/>:
/// read the devices → apply window requests → the host's before-frame hook → <c>runtime.Frame</c> → host services
/// (sound) → draw the cameras and the UI (straight into the back buffer; into an off-screen target, then copied, when
/// the quality level multisamples or a screenshot is due) → save requested screenshots → present →
/// the after-frame hook. The frame rate is capped by MonoGame's fixed time step at the application's target rate.
/// </summary>
sealed class HostGame : Game
{
    readonly Runtime _runtime;
    readonly DesktopHostOptions _options;
    readonly GraphicsDeviceManager _graphics;
    readonly DeviceInput _input = new();
    readonly UiDrawList _uiList = new();
    readonly Stopwatch _clock = new();
    readonly Stopwatch _runClock = new();
    readonly List<IHostService> _services = new();

    SpriteBatch _batch = null!;
    SpriteSink _sprites = null!;
    Texture2D _white = null!;
    GpuResources _resources = null!;
    SceneRenderer _scene = null!;
    UiRenderer _ui = null!;
    FontLibrary _fonts = null!;
    ScreenshotWriter _screenshots = null!;
    RenderTarget2D? _frame;
    int _frameMultiSample = -1;
    int _appliedFrameRate = int.MinValue;
    bool _appliedFullScreen;
    long _framesDrawn;
    bool _captured;
    int _drawErrors;
    string? _lastDrawError;

    public HostGame(Runtime runtime, DesktopHostOptions options)
    {
        _runtime = runtime;
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(64, options.Width),
            PreferredBackBufferHeight = Math.Max(64, options.Height),
            // Fullscreen is a borderless window the size of the display (see EnterFullScreen), never a mode switch.
            IsFullScreen = false,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false, // anti-aliasing happens in the off-screen target
        };
        _windowedWidth = _graphics.PreferredBackBufferWidth;
        _windowedHeight = _graphics.PreferredBackBufferHeight;
        runtime.Screen.FullScreen = options.FullScreen;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        IsMouseVisible = true;
        Window.KeyDown += (_, e) =>
        {
            _input.OnKeyDown(e.Key);
            // F11, or Alt+Enter, switches between the window and fullscreen.
            var keys = Microsoft.Xna.Framework.Input.Keyboard.GetState();
            bool alt = keys.IsKeyDown(Microsoft.Xna.Framework.Input.Keys.LeftAlt) || keys.IsKeyDown(Microsoft.Xna.Framework.Input.Keys.RightAlt);
            if (e.Key == Microsoft.Xna.Framework.Input.Keys.F11 || (alt && e.Key == Microsoft.Xna.Framework.Input.Keys.Enter))
                _runtime.Screen.FullScreen = !_runtime.Screen.FullScreen;
        };
        Window.ClientSizeChanged += (_, _) => OnClientSizeChanged();
        ApplyFrameRate();
    }

    int _windowedWidth, _windowedHeight;

    protected override void Initialize()
    {
        base.Initialize();
        if (_options.FullScreen) EnterFullScreen();
    }

    /// <summary>
    /// Fullscreen as a borderless window covering the display at its own size, with the frame drawn at that size (the
    /// UI scales to it). A real mode switch, or a fullscreen request a window manager has to honour, is not used: under a
    /// plain X server with no window manager such a request left a cropped window at the old size.
    /// </summary>
    void EnterFullScreen()
    {
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        if (!_appliedFullScreen)
        {
            var pp = GraphicsDevice.PresentationParameters;
            _windowedWidth = pp.BackBufferWidth;
            _windowedHeight = pp.BackBufferHeight;
        }
        _appliedFullScreen = true;
        Window.IsBorderless = true;
        _graphics.PreferredBackBufferWidth = Math.Max(64, display.Width);
        _graphics.PreferredBackBufferHeight = Math.Max(64, display.Height);
        ApplyGraphics();
        Window.Position = Point.Zero;
        _runtime.Log.Info($"Fullscreen {display.Width}×{display.Height}");
        Remember();
    }

    void LeaveFullScreen()
    {
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        _appliedFullScreen = false;
        Window.IsBorderless = false;
        _graphics.PreferredBackBufferWidth = Math.Clamp(_windowedWidth, 64, Math.Max(64, display.Width));
        _graphics.PreferredBackBufferHeight = Math.Clamp(_windowedHeight, 64, Math.Max(64, display.Height));
        ApplyGraphics();
        Window.Position = new Point(Math.Max(0, (display.Width - _graphics.PreferredBackBufferWidth) / 2),
                                    Math.Max(0, (display.Height - _graphics.PreferredBackBufferHeight) / 2));
        _runtime.Log.Info($"Windowed {_graphics.PreferredBackBufferWidth}×{_graphics.PreferredBackBufferHeight}");
        Remember();
    }

    /// <summary>The player resized the window: the new size is the one the next run opens with.</summary>
    void OnClientSizeChanged()
    {
        if (_appliedFullScreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width < Screen.MinWindowSide || bounds.Height < Screen.MinWindowSide) return;
        _windowedWidth = bounds.Width;
        _windowedHeight = bounds.Height;
        Remember();
    }

    void Remember() => WindowPrefs.Remember(_runtime.Prefs, _windowedWidth, _windowedHeight, _appliedFullScreen);

    /// <summary>0 after a normal close.</summary>
    public int ExitCode { get; private set; }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _sprites = new SpriteSink(_batch);
        _white = new Texture2D(GraphicsDevice, 1, 1, false, SurfaceFormat.Color);
        _white.SetData([XnaColor.White]);
        _resources = new GpuResources(GraphicsDevice);
        _scene = new SceneRenderer(GraphicsDevice, _resources, _sprites, _white);
        _fonts = FontLibrary.Load(_runtime.Log);
        _runtime.Ui.TextMeasurer = _fonts;
        _ui = new UiRenderer(GraphicsDevice, _sprites, _resources, _white, _fonts);
        _screenshots = new ScreenshotWriter(GraphicsDevice, _runtime);
        var pp = GraphicsDevice.PresentationParameters;
        _runtime.Log.Info($"Window {pp.BackBufferWidth}×{pp.BackBufferHeight}, {GraphicsAdapter.DefaultAdapter.Description}");

        foreach (var service in _options.Services)
        {
            try
            {
                service.Start(_runtime);
                _services.Add(service);
            }
            catch (Exception e) { _runtime.ReportException(e, $"starting {service.GetType().Name}"); }
        }
        _clock.Start();
        _runClock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        // The runtime's frame runs in Draw so that exactly one runtime frame is drawn per presented frame,
        // even when MonoGame calls Update several times to catch up. The exit check is repeated here because
        // MonoGame may skip drawing (a minimised window).
        if (WantsExit()) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (WantsExit()) { Exit(); return; }

        ApplyWindowRequests();
        var pp = GraphicsDevice.PresentationParameters;
        int width = Math.Max(1, pp.BackBufferWidth), height = Math.Max(1, pp.BackBufferHeight);
        _runtime.Screen.SetSize(width, height);
        _input.Read(_runtime.Input.Device, IsActive);

        Guard(_options.BeforeFrame, "the host's before-frame hook");
        if (WantsExit()) { Exit(); return; }

        float real = (float)_clock.Elapsed.TotalSeconds;
        _clock.Restart();
        // Components' exceptions are caught inside the frame; this catches a fault of the engine itself, so the
        // window keeps running (and the fault is logged and counted) instead of closing.
        try { _runtime.Frame(_options.FixedFrameDelta ?? real); }
        catch (Exception e) { _runtime.ReportException(e, "the frame loop"); }

        foreach (var service in _services)
        {
            try { service.Update(_runtime); }
            catch (Exception e) { _runtime.ReportException(e, $"{service.GetType().Name} update"); }
        }

        ApplyFrameRate();
        DrawFrame(width, height);
        _framesDrawn++;
        base.Draw(gameTime);

        Guard(_options.AfterFrame, "the host's after-frame hook");
        if (WantsExit()) Exit();
    }

    bool WantsExit()
    {
        if (_runtime.App.QuitRequested) return true;
        try { return _options.ShouldExit?.Invoke() == true; }
        catch (Exception e) { _runtime.ReportException(e, "the host's exit check"); return false; }
    }

    void Guard(Action? hook, string what)
    {
        if (hook is null) return;
        try { hook(); }
        catch (Exception e) { _runtime.ReportException(e, what); }
    }

    void DrawFrame(int width, int height)
    {
        FrameRecorder? recorder = null;
        if (_options.CapturePath is not null && !_captured && _framesDrawn >= _options.CaptureFrame
            && (_options.CaptureWhen is not { } when || when() || _framesDrawn >= _options.CaptureFrame + 60))
        {
            _captured = true;
            recorder = new FrameRecorder(width, height);
            _scene.Recorder = recorder;
            _sprites.Recorder = recorder;
        }
        try
        {
            _sprites.ResetCount();
            _resources.ResetCounters();
            _scene.Prepare(_runtime);
            // The off-screen target is only for multisampling and for frames a screenshot is taken of; every other
            // frame is drawn straight into the back buffer, which saves a full-screen copy.
            bool offScreen = _runtime.Quality.AntiAliasing > 0 || _runtime.Screenshots.PendingCount > 0;
            if (offScreen)
            {
                EnsureFrameTarget(width, height);
                GraphicsDevice.SetRenderTarget(_frame);
                recorder?.FrameTarget(_frame!);
            }
            else
            {
                GraphicsDevice.SetRenderTarget(null);
                recorder?.Target(null);
            }
            _scene.Draw(_runtime, width, height);

            _runtime.Ui.BuildDrawList(_uiList);
            _options.ExtraUi?.Invoke(_uiList);
            _ui.Draw(_uiList, width, height);

            if (offScreen)
            {
                GraphicsDevice.SetRenderTarget(null);
                recorder?.Target(null);
                GraphicsDevice.Viewport = new Viewport(0, 0, width, height);
                recorder?.Viewport(GraphicsDevice.Viewport);
                recorder?.NextBatchCopiesFrame();
                _sprites.Begin(BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
                _sprites.Draw(_frame!, Vector2.Zero, null, XnaColor.White, 0f, Vector2.Zero, Vector2.One, 0f);
                _sprites.End();
                if (_runtime.Screenshots.PendingCount > 0) _screenshots.SavePending(_frame!);
            }

            WriteStats();
            _resources.EndFrame();
            _drawErrors = 0;
        }
        catch (Exception e)
        {
            Recover();
            // A fault that repeats every frame is reported a few times, then only counted in the log.
            string key = e.GetType().Name + e.Message;
            if (key != _lastDrawError) { _lastDrawError = key; _drawErrors = 0; }
            if (++_drawErrors <= 3) _runtime.ReportException(e, "drawing the frame");
            else if (_drawErrors == 4) _runtime.Log.Error("Drawing keeps failing with the same error; further repeats are not logged.");
        }
        if (recorder is not null)
        {
            _scene.Recorder = null;
            _sprites.Recorder = null;
            SaveCapture(recorder);
        }
    }

    void SaveCapture(FrameRecorder recorder)
    {
        try
        {
            recorder.Save(_options.CapturePath!);
            int draws = recorder.Dump.CountDraws(out int triangles);
            _runtime.Log.Info($"Frame {_framesDrawn} written to {_options.CapturePath}: {draws} draws, {triangles} triangles, {recorder.Dump.CountSprites()} sprites");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            _runtime.Log.Error($"Frame dump {_options.CapturePath} could not be written: {e.Message}");
        }
    }

    void WriteStats()
    {
        var stats = _runtime.Render.Stats;
        stats.Draws = _scene.DrawCalls;
        stats.Triangles = _scene.Triangles;
        stats.ShadowDraws = _scene.ShadowDraws;
        stats.ShadowTriangles = _scene.ShadowTriangles;
        stats.Sprites = _sprites.Count;
        stats.MeshUploads = _resources.MeshUploads;
        stats.TextureUploads = _resources.TextureUploads;
        stats.Frames++;
    }

    void Recover()
    {
        _sprites.TryEnd();
        try { GraphicsDevice.SetRenderTarget(null); } catch (InvalidOperationException) { }
    }

    void EnsureFrameTarget(int width, int height)
    {
        int samples = _runtime.Quality.AntiAliasing;
        if (_frame is not null && _frame.Width == width && _frame.Height == height && _frameMultiSample == samples) return;
        _frame?.Dispose();
        _frame = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8,
            samples, RenderTargetUsage.DiscardContents);
        _frameMultiSample = samples;
    }

    void ApplyWindowRequests()
    {
        var screen = _runtime.Screen;
        bool changed = false;
        if (screen.RequestedSize is var (w, h))
        {
            screen.RequestedSize = null;
            _graphics.PreferredBackBufferWidth = Math.Clamp(w, 64, 16384);
            _graphics.PreferredBackBufferHeight = Math.Clamp(h, 64, 16384);
            changed = true;
        }
        if (screen.FullScreen != _appliedFullScreen)
        {
            if (screen.FullScreen) EnterFullScreen();
            else LeaveFullScreen();
            return;
        }
        if (!changed) return;
        if (!_appliedFullScreen)
        {
            _windowedWidth = _graphics.PreferredBackBufferWidth;
            _windowedHeight = _graphics.PreferredBackBufferHeight;
        }
        ApplyGraphics();
    }

    void ApplyGraphics()
    {
        try { _graphics.ApplyChanges(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            _runtime.Log.Error($"Window change failed: {e.Message}");
        }
    }

    void ApplyFrameRate()
    {
        int rate = _runtime.App.TargetFrameRate;
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        if (rate > 0)
        {
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Math.Clamp(rate, 1, 1000));
        }
        else IsFixedTimeStep = false;
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        double seconds = _runClock.Elapsed.TotalSeconds;
        if (seconds > 0 && _framesDrawn > 0)
            _runtime.Log.Info($"Window closed after {_framesDrawn} frames in {seconds:F1} s ({_framesDrawn / seconds:F1} fps)");
        foreach (var service in _services)
        {
            try { service.Stop(_runtime); }
            catch (Exception e) { _runtime.ReportException(e, $"stopping {service.GetType().Name}"); }
        }
        _services.Clear();
        // Closing the window is the player quitting: quit handlers (preference save and the like) run once.
        _runtime.App.Quit();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _frame?.Dispose();
        _ui?.Dispose();
        _scene?.Dispose();
        _resources?.Dispose();
        _fonts?.Dispose();
        _screenshots?.Dispose();
        _white?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
