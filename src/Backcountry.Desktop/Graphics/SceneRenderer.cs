using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Camera = Backcountry.Engine.Rendering.Camera;
using EngineColor = Backcountry.Engine.Rendering.Color;
using Environment = Backcountry.Engine.Rendering.Environment;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Backcountry.Desktop.Graphics;

/// <summary>
/// Draws the runtime's cameras in depth order into the current render target: each camera's viewport is cleared as
/// its flags say, then its opaque renderers are drawn grouped by shader and texture (lit before unlit, untextured
/// before textured, so the small near objects come before the ground they hide) and front to back inside a group,
/// and its transparent ones back to front, with one directional light (the active scene's sun), the ambient sky
/// colour and the scene's fog. Effect parameters and device states are set only when they change from one draw to
/// the next; meshes live in GPU buffers and are uploaded only when they change.
/// </summary>
sealed class SceneRenderer : IDisposable
{
    readonly GraphicsDevice _device;
    readonly GpuResources _resources;
    readonly SpriteSink _sprites;
    readonly Texture2D _white;
    readonly Texture2D _skyRamp;
    readonly BasicEffect _effect;
    readonly RenderQueue _queue = new();
    readonly List<RenderItem> _opaque = new();
    readonly ShadowRenderer _shadows;

    // What the effect and the device were last given, so that unchanged settings are not set again.
    Vector3 _diffuse;
    float _alpha;
    bool _lighting;
    Texture2D? _texture;
    SamplerState? _sampler;
    VertexBuffer? _vertices;
    IndexBuffer? _indices;

    /// <summary>Opaque draw order: shader variant, then texture, then distance (front to back).</summary>
    static readonly Comparison<RenderItem> ByState = static (a, b) =>
    {
        int c = Variant(a.Material).CompareTo(Variant(b.Material));
        if (c != 0) return c;
        c = TextureOrder(a.Material).CompareTo(TextureOrder(b.Material));
        return c != 0 ? c : a.Distance.CompareTo(b.Distance);
    };

    public SceneRenderer(GraphicsDevice device, GpuResources resources, SpriteSink sprites, Texture2D white)
    {
        _device = device;
        _resources = resources;
        _sprites = sprites;
        _white = white;
        _shadows = new ShadowRenderer(device, resources, sprites);
        _effect = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = true, PreferPerPixelLighting = false };
        _effect.DirectionalLight1.Enabled = false;
        _effect.DirectionalLight2.Enabled = false;
        _effect.SpecularColor = Vector3.Zero;

        // Alpha falls from 1 at the top to 0 at the horizon; tinted with the zenith colour over the fog colour.
        const int rampHeight = 64;
        _skyRamp = new Texture2D(device, 1, rampHeight, false, SurfaceFormat.Color);
        var ramp = new XnaColor[rampHeight];
        for (int i = 0; i < rampHeight; i++)
        {
            float t = 1f - i / (float)(rampHeight - 1);
            float a = t * t * (3 - 2 * t); // smoothstep: no visible band where it meets the fog
            ramp[i] = new XnaColor(a, a, a, a);
        }
        _skyRamp.SetData(ramp);
    }

    /// <summary>Draw calls issued in the last frame (diagnostics).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Set while a frame is recorded.</summary>
    public FrameRecorder? Recorder
    {
        get => _recorder;
        set => _recorder = _shadows.Recorder = value;
    }

    FrameRecorder? _recorder;

    /// <summary>Draw calls and triangles of the shadow texture and the shadows laid on the ground in the last frame.</summary>
    public int ShadowDraws => _shadows.Draws;
    public int ShadowTriangles => _shadows.Triangles;

    /// <summary>
    /// Updates the static batches and draws this frame's shadow texture. Call first in the frame, before the frame's
    /// own target is set: it switches render targets.
    /// </summary>
    public void Prepare(Runtime runtime)
    {
        runtime.Render.StaticBatches.Update(runtime.Render.Renderers);
        _shadows.Render(runtime);
    }

    /// <summary>Draws every enabled camera into a target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        var cameras = runtime.Render.CamerasByDepth();
        var env = runtime.Render.Environment;
        SetViewport(new Viewport(0, 0, width, height));
        if (cameras.Count == 0 || !ClearsWholeTarget(cameras[0]))
            DeviceClear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, XnaColor.Black);

        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            if (!camera.IsActiveAndEnabled) continue;
            var (x, y, w, h) = camera.Viewport.ToPixels(width, height);
            SetViewport(new Viewport(x, y, w, h));
            bool full = x == 0 && y == 0 && w == width && h == height;
            Clear(camera, env, full);

            float aspect = (float)w / h;
            _queue.Build(camera, aspect, runtime.Render.Renderers, camera.DrawDistance, runtime.Render.StaticBatches);
            SetUpEffect(env, _queue.DrawDistance);

            ResetStates();
            _opaque.Clear();
            for (int i = 0; i < _queue.Opaque.Count; i++) _opaque.Add(_queue.Opaque[i]);
            _opaque.Sort(ByState);
            for (int i = 0; i < _opaque.Count; i++) DrawItem(_opaque[i]);
            if (!camera.Orthographic && _shadows.Active)
            {
                _shadows.DrawReceivers(_queue.View, _queue.Projection, _effect);
                ResetStates();
            }

            if (_queue.Transparent.Count > 0)
            {
                _device.BlendState = BlendState.AlphaBlend;
                _device.DepthStencilState = DepthStencilState.DepthRead;
                for (int i = 0; i < _queue.Transparent.Count; i++) DrawItem(_queue.Transparent[i]);
                ResetStates();
            }
        }
        SetViewport(new Viewport(0, 0, width, height));
    }

    void SetViewport(Viewport viewport)
    {
        _device.Viewport = viewport;
        _recorder?.Viewport(viewport);
    }

    void DeviceClear(ClearOptions options, XnaColor color)
    {
        _device.Clear(options, color, 1f, 0);
        _recorder?.Clear(options, color);
    }

    static bool ClearsWholeTarget(Camera camera) =>
        camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Sky && camera.Viewport == ViewportRect.Full;

    /// <summary>States for the 3D passes; SpriteBatch leaves its own behind (and its own texture and buffers).</summary>
    void ResetStates()
    {
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = RasterizerState.CullCounterClockwise;
        _device.SamplerStates[0] = _sampler = SamplerState.LinearWrap;
        _vertices = null;
        _indices = null;
    }

    /// <summary>0 lit, 1 lit and textured, 2 unlit, 3 unlit and textured: BasicEffect picks a shader per variant.</summary>
    static int Variant(Material? m) => m is null ? 0 : (m.Unlit ? 2 : 0) | (m.Texture is null ? 0 : 1);

    static int TextureOrder(Material? m) => m?.Texture is { } t ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t) : 0;

    void Clear(Camera camera, Environment env, bool fullTarget)
    {
        // GraphicsDevice.Clear wipes the whole target whatever the viewport, so a camera that covers only part of
        // the window (a minimap) fills its colour with a quad; clearing all depth is harmless there, because the
        // cameras drawn before it are finished with theirs.
        const ClearOptions depth = ClearOptions.DepthBuffer | ClearOptions.Stencil;
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                ClearColor(ToXna(camera.BackgroundColor), fullTarget);
                break;
            case CameraClearFlags.Sky:
                ClearColor(ToXna(env.FogColor), fullTarget);
                DrawSky(camera, env);
                break;
            case CameraClearFlags.DepthOnly:
                DeviceClear(depth, XnaColor.Black);
                break;
        }
        ResetStates();
    }

    void ClearColor(XnaColor color, bool fullTarget)
    {
        if (fullTarget)
        {
            DeviceClear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, color);
            return;
        }
        DeviceClear(ClearOptions.DepthBuffer | ClearOptions.Stencil, XnaColor.Black);
        var vp = _device.Viewport;
        _sprites.Begin(BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _sprites.Draw(_white, new Rectangle(0, 0, vp.Width, vp.Height), null, color);
        _sprites.End();
    }

    /// <summary>A vertical gradient from a deeper zenith colour down to the fog colour at the camera's horizon.</summary>
    void DrawSky(Camera camera, Environment env)
    {
        var vp = _device.Viewport;
        float horizon = HorizonY(camera, vp.Height);
        float top = horizon - vp.Height * 1.1f;
        var fog = env.FogColor;
        var zenith = new XnaColor(fog.R * 0.55f, fog.G * 0.7f, Math.Min(1f, fog.B * 0.95f + 0.04f));
        _sprites.Begin(BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        if (top > 0) _sprites.Draw(_white, new Rectangle(0, 0, vp.Width, (int)MathF.Ceiling(top)), null, zenith);
        var dest = new Rectangle(0, (int)MathF.Floor(top), vp.Width, Math.Max(1, (int)MathF.Ceiling(horizon - top)));
        _sprites.Draw(_skyRamp, dest, null, zenith);
        _sprites.End();
    }

    /// <summary>Pixel row of the horizon in the viewport (may be outside it when looking steeply up or down).</summary>
    static float HorizonY(Camera camera, int viewportHeight)
    {
        if (camera.Orthographic) return viewportHeight * 0.5f;
        var forward = camera.Transform.Forward;
        var flat = new System.Numerics.Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() < 1e-8f) return forward.Y > 0 ? viewportHeight * 3f : -viewportHeight * 2f;
        var view = System.Numerics.Vector3.TransformNormal(System.Numerics.Vector3.Normalize(flat), camera.ViewMatrix);
        if (view.Z > -1e-4f) return viewportHeight * 0.5f;
        float tan = MathF.Tan(Math.Clamp(camera.FieldOfView, 0.1f, 179f) * MathEx.Deg2Rad * 0.5f);
        float ndcY = view.Y / -view.Z / tan;
        return (1f - ndcY) * 0.5f * viewportHeight;
    }

    void SetUpEffect(Environment env, float drawDistance)
    {
        var fx = _effect;
        // The per-draw settings are set again on this camera's first draw.
        fx.DiffuseColor = _diffuse = Vector3.One;
        fx.Alpha = _alpha = 1f;
        fx.LightingEnabled = _lighting = true;
        fx.TextureEnabled = false;
        fx.Texture = _texture = null;
        fx.View = _queue.View;
        fx.Projection = _queue.Projection;
        fx.AmbientLightColor = env.AmbientSkyColor.ToVector3();
        fx.DirectionalLight0.Enabled = true;
        var sun = env.SunDirection;
        fx.DirectionalLight0.Direction = sun.LengthSquared() > 1e-12f ? System.Numerics.Vector3.Normalize(sun) : -System.Numerics.Vector3.UnitY;
        fx.DirectionalLight0.DiffuseColor = env.SunColor.ToVector3();
        fx.DirectionalLight0.SpecularColor = Vector3.Zero;
        fx.FogEnabled = env.FogEnabled;
        if (fx.FogEnabled)
        {
            // A short draw distance (low quality) pulls the fog in, so distant things fade instead of popping.
            float end = MathF.Min(env.FogEnd, drawDistance);
            float start = MathF.Min(env.FogStart, end * 0.8f);
            fx.FogStart = start;
            fx.FogEnd = MathF.Max(start + 0.01f, end);
            fx.FogColor = env.FogColor.ToVector3();
        }
    }

    void DrawItem(in RenderItem item)
    {
        var gpu = _resources.Get(item.Mesh);
        if (gpu is null) return;
        var fx = _effect;
        var material = item.Material;
        var color = material?.Color ?? EngineColor.White;
        fx.World = item.World;
        var diffuse = new Vector3(color.R, color.G, color.B);
        if (diffuse != _diffuse) fx.DiffuseColor = _diffuse = diffuse;
        float alpha = material is { Transparent: true } ? Math.Clamp(color.A, 0, 1) : 1f;
        if (alpha != _alpha) fx.Alpha = _alpha = alpha;
        bool lighting = material is not { Unlit: true };
        if (lighting != _lighting) fx.LightingEnabled = _lighting = lighting;
        var texture = material?.Texture is { } t ? _resources.Get(t) : null;
        if (texture != _texture)
        {
            fx.TextureEnabled = texture is not null;
            fx.Texture = _texture = texture;
        }
        if (material?.Texture is { } engineTexture)
        {
            var sampler = engineTexture.PointFilter
                ? (engineTexture.Wrap ? SamplerState.PointWrap : SamplerState.PointClamp)
                : (engineTexture.Wrap ? SamplerState.LinearWrap : SamplerState.LinearClamp);
            if (sampler != _sampler) _device.SamplerStates[0] = _sampler = sampler;
        }
        if (gpu.Vertices != _vertices) _device.SetVertexBuffer(_vertices = gpu.Vertices);
        if (gpu.Indices != _indices) _device.Indices = _indices = gpu.Indices;
        // BasicEffect has one pass.
        fx.CurrentTechnique.Passes[0].Apply();
        _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, gpu.PrimitiveCount);
        DrawCalls++;
        Triangles += gpu.PrimitiveCount;
        _recorder?.Draw(item.Mesh, fx, _device, 0, gpu.PrimitiveCount);
    }

    static XnaColor ToXna(EngineColor c) => new(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), 1f);

    public void Dispose()
    {
        _shadows.Dispose();
        _effect.Dispose();
        _skyRamp.Dispose();
    }
}
