/*
 * Replays recorded frames through plain MonoGame calls and collects how long each frame takes.
 * LoadContent turns the dumps into GPU buffers, textures and render targets, kept in one Loaded
 * per dump; Draw then selects a dump with Use and walks its steps in Replay, while Update ends the
 * run once the clock passes the time limit. Load, Replay and their helpers work on the "current
 * dump" fields, so Use, or Load during loading, must set these before anything draws. The caller
 * reads FrameTimes after the run, and UnloadContent releases what was created.
 */
using System.Diagnostics;
using Backcountry.Desktop.Graphics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Backcountry.BareMonoGame;

/// <summary>
/// The window: loads each dump's resources once, then replays one dump's steps per frame, the dumps in turn, as fast
/// as it can.
/// </summary>
sealed class BareGame : Game
{
    /// <summary>
    /// Frames 1 to 30 are drawn but not recorded, so the first recorded interval is the one that
    /// ends with frame 31.
    /// </summary>
    const int WarmUpFrames = 30;

    readonly IReadOnlyList<FrameDump> _dumps;
    readonly float _seconds;
    readonly string? _screenshot;
    readonly GraphicsDeviceManager _graphics;
    readonly Stopwatch _clock = new();
    /// <summary>
    /// Holds only the states created here; the two built-in states that Rasterizer returns directly
    /// stay out of it, so UnloadContent can dispose all its values.
    /// </summary>
    readonly Dictionary<DumpRasterizer, RasterizerState> _rasterizers = new();

    /// <summary>One dump and its GPU resources.</summary>
    sealed class Loaded(FrameDump dump)
    {
        public readonly FrameDump Dump = dump;
        public VertexBuffer[] Vertices = [];
        public IndexBuffer[] Indices = [];
        public Texture2D[] Textures = [];
        public RenderTarget2D[] Targets = [];
    }

    readonly List<Loaded> _loaded = new();
    /// <summary>
    /// This field and the four arrays below point at the current dump's resources. They share the
    /// arrays held in _loaded, which is where UnloadContent disposes them, so switching dumps
    /// copies and frees nothing.
    /// </summary>
    FrameDump _dump = null!;
    VertexBuffer[] _vertices = [];
    IndexBuffer[] _indices = [];
    Texture2D[] _textures = [];
    RenderTarget2D[] _targets = [];
    BasicEffect _effect = null!;
    SpriteBatch _batch = null!;
    RenderTarget2D? _shot;
    long _frames;
    /// <summary>
    /// Clock reading in milliseconds at the end of the previous Draw. It is updated during warm-up
    /// too, so the first recorded time spans one frame and not the whole warm-up.
    /// </summary>
    double _last;

    /// <summary>
    /// Needs at least one dump, since the first sets the back buffer size for the whole run. Later
    /// dumps replay into that same size.
    /// </summary>
    public BareGame(IReadOnlyList<FrameDump> dumps, float seconds, string? screenshot)
    {
        _dumps = dumps;
        var dump = dumps[0];
        _seconds = seconds;
        _screenshot = screenshot;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = dump.Width,
            PreferredBackBufferHeight = dump.Height,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferMultiSampling = false,
        };
        // With the fixed step off, and vertical sync off above, frames follow one another without
        // waiting; either one left on would measure the wait instead of the work.
        IsFixedTimeStep = false;
        Window.Title = "Backcountry bare replay";
    }

    /// <summary>
    /// Milliseconds per recorded frame, in drawing order; it stays empty if the time limit arrives
    /// during warm-up.
    /// </summary>
    public List<double> FrameTimes { get; } = new();

    protected override void LoadContent()
    {
        var device = GraphicsDevice;
        _effect = new BasicEffect(device) { VertexColorEnabled = true, SpecularColor = Vector3.Zero };
        _effect.DirectionalLight0.SpecularColor = Vector3.Zero;
        _effect.DirectionalLight1.Enabled = false;
        _effect.DirectionalLight2.Enabled = false;
        _batch = new SpriteBatch(device);
        foreach (var dump in _dumps)
        {
            // Load reads _dump and leaves its results in the fields, so the dump must be set
            // first. It allocates new arrays on each call, which keeps the Loaded entries from
            // sharing them.
            _dump = dump;
            Load();
            _loaded.Add(new Loaded(dump) { Vertices = _vertices, Indices = _indices, Textures = _textures, Targets = _targets });
        }
        Use(_loaded[0]);
        // Started after the uploads, so loading counts neither towards the time limit nor towards
        // a frame time.
        _clock.Start();
    }

    void Use(Loaded loaded)
    {
        _dump = loaded.Dump;
        _vertices = loaded.Vertices;
        _indices = loaded.Indices;
        _textures = loaded.Textures;
        _targets = loaded.Targets;
    }

    void Load()
    {
        var device = GraphicsDevice;
        // Buffers, textures and targets keep the positions they have in the dump's lists, because
        // the steps refer to them by index.
        _vertices = new VertexBuffer[_dump.Meshes.Count];
        _indices = new IndexBuffer[_dump.Meshes.Count];
        for (int i = 0; i < _dump.Meshes.Count; i++)
        {
            var m = _dump.Meshes[i];
            _vertices[i] = new VertexBuffer(device, FrameDump.VertexLayout, m.VertexCount, BufferUsage.WriteOnly);
            _vertices[i].SetData(m.Vertices);
            if (m.SixteenBit)
            {
                // The cast keeps the low 16 bits, which the GPU reads as unsigned: index 40000
                // becomes the short -25536, the same bit pattern.
                var shorts = Array.ConvertAll(m.Indices, v => (short)v);
                _indices[i] = new IndexBuffer(device, IndexElementSize.SixteenBits, shorts.Length, BufferUsage.WriteOnly);
                _indices[i].SetData(shorts);
            }
            else
            {
                _indices[i] = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, m.Indices.Length, BufferUsage.WriteOnly);
                _indices[i].SetData(m.Indices);
            }
        }

        _textures = new Texture2D[_dump.Textures.Count];
        for (int i = 0; i < _dump.Textures.Count; i++)
        {
            var t = _dump.Textures[i];
            _textures[i] = new Texture2D(device, t.Width, t.Height, t.Mipmaps, SurfaceFormat.Color);
            UploadWithMipmaps(_textures[i], t);
        }

        _targets = new RenderTarget2D[_dump.Targets.Count];
        for (int i = 0; i < _dump.Targets.Count; i++)
        {
            var t = _dump.Targets[i];
            _targets[i] = new RenderTarget2D(device, t.Width, t.Height, false, SurfaceFormat.Color,
                t.Depth ? DepthFormat.Depth24Stencil8 : DepthFormat.None, t.MultiSample, t.Preserve ? RenderTargetUsage.PreserveContents : RenderTargetUsage.DiscardContents);
        }
    }

    /// <summary>Level 0 as dumped; smaller levels by averaging 2 × 2 texels.</summary>
    static void UploadWithMipmaps(Texture2D texture, DumpTexture source)
    {
        byte[] level = source.Pixels;
        int w = source.Width, h = source.Height;
        texture.SetData(0, null, level, 0, level.Length);
        // Each level is averaged from the one before it, so a 5 × 3 texture gives 2 × 1 and then 1
        // × 1. Without mipmaps LevelCount is 1 and the loop does not run.
        for (int l = 1; l < texture.LevelCount; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var next = new byte[nw * nh * 4];
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        // The clamps matter once a side is down to one texel: with w = 1, x0 and
                        // x1 are both 0 and that texel counts twice. With an odd width such as 5,
                        // x reaches only 1, so columns 0 to 3 are read and the last is left out.
                        int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1), y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
                        int sum = level[(y0 * w + x0) * 4 + c] + level[(y0 * w + x1) * 4 + c] + level[(y1 * w + x0) * 4 + c] + level[(y1 * w + x1) * 4 + c];
                        // Adding 2 rounds to nearest: a sum of 2 gives 1 instead of 0. The largest
                        // sum, 4 × 255 = 1020, still gives 255, so the byte cannot overflow.
                        next[(y * nw + x) * 4 + c] = (byte)((sum + 2) / 4);
                    }
            texture.SetData(l, null, next, 0, next.Length);
            level = next; w = nw; h = nh;
        }
    }

    protected override void Update(GameTime gameTime)
    {
        if (_clock.Elapsed.TotalSeconds >= _seconds)
        {
            // Taken before Exit, while the device and the loaded resources still exist.
            if (_screenshot is not null) SaveScreenshot(_screenshot);
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        // The frame counter picks the dump: with two dumps, frames 0, 1, 2 show dumps 0, 1, 0.
        Use(_loaded[(int)(_frames % _loaded.Count)]);
        Replay(null);
        base.Draw(gameTime);
        _frames++;
        double now = _clock.Elapsed.TotalMilliseconds;
        // The interval runs from the end of one Draw to the end of the next, so it also covers the
        // previous frame's present and the Update in between.
        if (_frames > WarmUpFrames) FrameTimes.Add(now - _last);
        _last = now;
    }

    /// <summary>
    /// Every step of the dump; <paramref name="backBuffer"/> stands in for the back buffer when set. A frame target
    /// that is not multisampled is only the engine's way to a screenshot, so it is drawn as the back buffer and its copy
    /// is skipped: a bare program draws straight into the back buffer. A multisampled one is kept, copy and all, as
    /// multisampling needs it here.
    /// </summary>
    void Replay(RenderTarget2D? backBuffer)
    {
        var device = GraphicsDevice;
        bool skipping = false;
        var fx = _effect;
        Matrix view = default, projection = default;
        // These locals mirror what was last written to the shared effect. No real light colour is
        // negative, so the first draw sets the ambient colour.
        Vector3 ambient = new(-1), sunDirection = default, sunColor = default, fogColor = default;
        bool fog = false;
        float fogStart = -1, fogEnd = -1;
        foreach (var step in _dump.Steps)
        {
            switch (step)
            {
                case TargetStep t:
                    // A null backBuffer selects the window's own back buffer. Setting a target
                    // also resets the viewport to its full size, so viewport steps must stay after
                    // the target step they belong to.
                    device.SetRenderTarget(t.Target < 0 || Direct(t.Target) ? backBuffer : _targets[t.Target]);
                    break;
                case ViewportStep v:
                    device.Viewport = new Viewport(v.Bounds);
                    break;
                case ClearStep c:
                    device.Clear(c.Options, c.Color, 1f, 0);
                    break;
                case DrawStep d:
                    // Per-pass settings are set when they change, per-draw ones every draw: what a hand-written loop does.
                    if (d.View != view) fx.View = view = d.View;
                    // The chained assignment writes the effect and its mirror together; if they
                    // drifted apart, a later change could be missed.
                    if (d.Projection != projection) fx.Projection = projection = d.Projection;
                    if (d.Ambient != ambient) fx.AmbientLightColor = ambient = d.Ambient;
                    if (d.SunDirection != sunDirection || d.SunColor != sunColor)
                    {
                        sunDirection = d.SunDirection;
                        sunColor = d.SunColor;
                        // A zero direction means no sun: the light is switched off and its old
                        // direction is left alone.
                        fx.DirectionalLight0.Enabled = sunDirection != Vector3.Zero;
                        if (sunDirection != Vector3.Zero) fx.DirectionalLight0.Direction = sunDirection;
                        fx.DirectionalLight0.DiffuseColor = sunColor;
                    }
                    if (d.Fog != fog || d.FogStart != fogStart || d.FogEnd != fogEnd || d.FogColor != fogColor)
                    {
                        fx.FogEnabled = fog = d.Fog;
                        fx.FogStart = fogStart = d.FogStart;
                        fx.FogEnd = fogEnd = d.FogEnd;
                        fx.FogColor = fogColor = d.FogColor;
                    }
                    fx.World = d.World;
                    fx.DiffuseColor = d.Diffuse;
                    fx.Alpha = d.Alpha;
                    fx.LightingEnabled = d.Lighting;
                    fx.VertexColorEnabled = d.VertexColor;
                    fx.TextureEnabled = d.Texture != DumpStates.NoTexture;
                    fx.Texture = Texture(d.Texture);
                    device.BlendState = DumpStates.Blends[d.Blend];
                    device.DepthStencilState = DumpStates.Depths[d.Depth];
                    device.RasterizerState = Rasterizer(d.Rasterizer);
                    device.SamplerStates[0] = DumpStates.Samplers[d.Sampler];
                    device.SetVertexBuffer(_vertices[d.Mesh]);
                    device.Indices = _indices[d.Mesh];
                    foreach (var pass in fx.CurrentTechnique.Passes)
                    {
                        // Apply sends the effect's parameters to the device, so everything set on
                        // fx above must come before it.
                        pass.Apply();
                        device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, d.FirstIndex, d.PrimitiveCount);
                    }
                    break;
                // The skipping cases must stand before the general sprite cases, as the first
                // match wins. While skipping, the batch was not begun, so a Draw or End reaching
                // it would throw.
                case SpriteBeginStep { FrameCopy: true } when DirectFrame:
                    skipping = true;
                    break;
                case SpriteStep when skipping:
                    break;
                case SpriteEndStep when skipping:
                    skipping = false;
                    break;
                case SpriteBeginStep b:
                    // Deferred sprites are drawn at End, so the rectangle set here must still be
                    // in place then.
                    if (b.Rasterizer.Scissor) device.ScissorRectangle = b.Scissor;
                    _batch.Begin(SpriteSortMode.Deferred, DumpStates.Blends[b.Blend], DumpStates.Samplers[b.Sampler], DumpStates.Depths[b.Depth], Rasterizer(b.Rasterizer));
                    break;
                case SpriteStep s:
                    // A source of zero width stands for the whole texture, passed as null.
                    _batch.Draw(Texture(s.Texture)!, s.Position, s.Source.Width > 0 ? s.Source : null, s.Color, s.Rotation, s.Origin, s.Scale, SpriteEffects.None, s.LayerDepth);
                    break;
                case SpriteEndStep:
                    _batch.End();
                    break;
            }
        }
    }

    bool Direct(int target) => _dump.Targets[target] is { Frame: true, MultiSample: 0 };

    bool DirectFrame
    {
        get
        {
            for (int i = 0; i < _dump.Targets.Count; i++) if (Direct(i)) return true;
            return false;
        }
    }

    Texture2D? Texture(int reference)
    {
        if (reference == DumpStates.NoTexture) return null;
        return DumpStates.IsTarget(reference, out int target) ? _targets[target] : _textures[reference];
    }

    RasterizerState Rasterizer(DumpRasterizer r)
    {
        // The built-in states are compared first; any other combination is created once and
        // reused, so replaying a dump does not create new device states each frame.
        if (r == DumpRasterizer.Of(RasterizerState.CullCounterClockwise)) return RasterizerState.CullCounterClockwise;
        if (r == DumpRasterizer.Of(RasterizerState.CullNone)) return RasterizerState.CullNone;
        if (!_rasterizers.TryGetValue(r, out var state)) _rasterizers[r] = state = r.Create();
        return state;
    }

    void SaveScreenshot(string path)
    {
        // The screenshot shows the first dump, whichever was drawn last.
        Use(_loaded[0]);
        _shot ??= new RenderTarget2D(GraphicsDevice, _dump.Width, _dump.Height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
        Replay(_shot);
        // The target must be unbound before its pixels can be read back.
        GraphicsDevice.SetRenderTarget(null);
        var pixels = new Color[_dump.Width * _dump.Height];
        _shot.GetData(pixels);
        // Blending can leave partial alpha in the target, which would make the PNG see-through.
        for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var opaque = new Texture2D(GraphicsDevice, _dump.Width, _dump.Height);
        opaque.SetData(pixels);
        using var stream = File.Create(path);
        opaque.SaveAsPng(stream, _dump.Width, _dump.Height);
        Console.WriteLine("screenshot " + path);
    }

    protected override void UnloadContent()
    {
        foreach (var loaded in _loaded)
        {
            foreach (var b in loaded.Vertices) b.Dispose();
            foreach (var b in loaded.Indices) b.Dispose();
            foreach (var t in loaded.Textures) t.Dispose();
            foreach (var t in loaded.Targets) t.Dispose();
        }
        foreach (var r in _rasterizers.Values) r.Dispose();
        _shot?.Dispose();
        // The effect, batch and screenshot target may be null if loading did not get that far or
        // no screenshot was taken.
        _effect?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
