using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Backcountry.Engine.Rendering.Color;
using Environment = Backcountry.Engine.Rendering.Environment;
using NVector3 = System.Numerics.Vector3;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Backcountry.Desktop.Graphics;

/// <summary>
/// Shadows of vehicles and props on the terrain, with BasicEffect only (this MonoGame build has no shader compiler,
/// so a depth-compare shadow map is out of reach). Once per frame, before the frame is drawn, the casters around the
/// view are drawn into a shadow texture as seen from the light: in <see cref="ShadowMode.Sun"/> their outlines along
/// the sun's direction, in <see cref="ShadowMode.Blob"/> a soft oval under each, seen from straight above. Each camera
/// pass then lays that texture on the ground: a receiver mesh — the terrain's own triangles around the view, whose
/// texture coordinates are the light's view of each vertex — drawn over the terrain, darkening it by the texture's
/// coverage. The receiver is split into tiles and only tiles under a caster are drawn, so the blended area stays small.
/// The light's window is snapped to a grid, so the receiver mesh is rebuilt (into the same arrays) only when the view
/// has moved by a snap step. Sun outlines come in two layers: casters that have settled (static scenery, static
/// batches, parked bodies) are drawn into a texture of their own over a larger window, kept between frames and drawn
/// again only when one of them changes or the view has moved past that window's margin; each frame in which a caster
/// moves or the window steps, the window's part of it is copied into the shadow texture and the moving casters are
/// drawn over it. Overlapping shadows do not darken twice: the texture holds coverage, not a sum.
/// </summary>
sealed class ShadowRenderer : IDisposable
{
    /// <summary>Tiles along each side of the light's window.</summary>
    const int Tiles = 16;
    /// <summary>The outer share of the window over which shadows fade out.</summary>
    const float FadeShare = 0.12f;
    /// <summary>How far the light's eye stands back from the window's centre, in metres.</summary>
    const float LightDistance = 400f;
    /// <summary>
    /// Side of the settled casters' window as a multiple of the shadow window's: the shadow window can move by a
    /// quarter of its side each way before the settled casters are drawn again.
    /// </summary>
    const float StaticExtent = 1.5f;

    readonly GraphicsDevice _device;
    readonly GpuResources _resources;
    readonly SpriteSink _sprites;
    readonly BasicEffect _casterFx;
    readonly BasicEffect _receiverFx;
    readonly Texture2D _blob;
    readonly List<Receiver> _receivers = new();
    readonly bool[] _marked = new bool[Tiles * Tiles];
    RenderTarget2D? _target;

    // The light's window this frame.
    ShadowMode _mode;
    bool _scenery;
    float _window;
    NVector3 _right, _up, _back, _centre;
    Matrix _view, _projection;
    float _strength;
    float _snapU, _snapV, _snapWindow;
    List<CasterPose> _poses = new(), _drawnPoses = new();
    (ShadowMode, int, float, float, float, NVector3) _drawnWindow;
    bool _drawnValid;
    NVector3 _snapBack, _upHint;

    // Sun shadows of the settled casters, kept between frames over a larger window (see RenderSun).
    RenderTarget2D? _static;
    float _staticU, _staticV;
    (int, float, NVector3) _staticKey;
    bool _staticValid;
    List<CasterPose> _staticPoses = new(), _drawnStatic = new();

    public ShadowRenderer(GraphicsDevice device, GpuResources resources, SpriteSink sprites)
    {
        _device = device;
        _resources = resources;
        _sprites = sprites;
        // Casters are drawn in black; the texture's alpha is the shadow's coverage.
        _casterFx = new BasicEffect(device) { LightingEnabled = false, VertexColorEnabled = false, TextureEnabled = false, FogEnabled = false, DiffuseColor = Vector3.Zero, Alpha = 1f };
        _receiverFx = new BasicEffect(device) { LightingEnabled = false, VertexColorEnabled = true, TextureEnabled = true, DiffuseColor = Vector3.One };
        _blob = MakeBlob(device);
    }

    /// <summary>Set while a frame is recorded.</summary>
    public FrameRecorder? Recorder { get; set; }

    /// <summary>Whether this frame has shadows to lay (the shadow texture is current).</summary>
    public bool Active { get; private set; }

    public int Draws { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Draws this frame's shadow texture. Call before anything of the frame is drawn: it switches render targets.</summary>
    public void Render(Runtime runtime)
    {
        Active = false;
        Draws = Triangles = 0;
        var render = runtime.Render;
        var env = render.Environment;
        _mode = runtime.Quality.Shadows;
        _scenery = runtime.Quality.SceneryShadows;
        _strength = Math.Clamp(env.ShadowStrength, 0f, 1f);
        var camera = render.Main;
        if (_mode == ShadowMode.None || _strength <= 0 || camera is null || camera.Orthographic || render.Surfaces.Count == 0) return;
        if (!SetUpLight(runtime, camera, env)) return;

        int size = runtime.Quality.ShadowResolution;
        if (_target is null || _target.Width != size)
        {
            _target?.Dispose();
            // Kept between frames' uses; cleared by hand, so the device's own clear on switching is not wanted.
            _target = new RenderTarget2D(_device, size, size, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _drawnValid = false;
        }
        if (_mode == ShadowMode.Sun && (_static is null || _static.Width != StaticSize(size)))
        {
            _static?.Dispose();
            _static = new RenderTarget2D(_device, StaticSize(size), StaticSize(size), false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _staticValid = false;
        }

        // Receivers of surfaces that are gone (their scene was unloaded) are dropped; the rest are brought up to date.
        for (int i = _receivers.Count - 1; i >= 0; i--)
        {
            _receivers[i].Ready = false;
            if (!_receivers[i].Surface.IsActiveAndEnabled) _receivers.RemoveAt(i);
        }
        var surfaces = render.Surfaces;
        for (int i = 0; i < surfaces.Count; i++) Receiver.For(_receivers, surfaces[i]).Update(this);
        int mask = camera.CullingMask;
        Active = true;
        if (_mode == ShadowMode.Sun)
        {
            RenderSun(render, mask, size);
            return;
        }
        // Nothing moved since the texture was drawn (a parked vehicle, props at rest): it and its tile marks still hold.
        bool sameWindow = _drawnWindow == (_mode, size, _snapU, _snapV, _window, _back);
        if (CastersUnchanged(render, mask) && sameWindow && _drawnValid) return;
        (_poses, _drawnPoses) = (_drawnPoses, _poses);
        _drawnWindow = (_mode, size, _snapU, _snapV, _window, _back);
        _drawnValid = true;
        Array.Clear(_marked);

        _device.SetRenderTarget(_target);
        Recorder?.Target(_target);
        _device.Viewport = new Viewport(0, 0, size, size);
        Recorder?.Viewport(_device.Viewport);
        _device.Clear(ClearOptions.Target, XnaColor.Transparent, 1f, 0);
        Recorder?.Clear(ClearOptions.Target, XnaColor.Transparent);

        DrawBlobs(render, mask, size);
    }

    static int StaticSize(int size) => (int)(size * StaticExtent);

    /// <summary>
    /// Sun outlines: the settled casters' texture is drawn again when the set of them (or one's pose or mesh) changes,
    /// or the shadow window has left its margin; the shadow texture is composed from it and the moving casters when
    /// either layer or the window changed since the last frame.
    /// </summary>
    void RenderSun(RenderRegistry render, int mask, int size)
    {
        var key = (size, _window, _back);
        float margin = _window * (StaticExtent - 1f) * 0.5f;
        bool recentre = !_staticValid || key != _staticKey || MathF.Abs(_snapU - _staticU) > margin + 1e-3f || MathF.Abs(_snapV - _staticV) > margin + 1e-3f;
        if (recentre)
        {
            _staticU = _snapU;
            _staticV = _snapV;
        }
        var shift = new Vector2(_snapU - _staticU, _snapV - _staticV);
        Collect(render, mask, _staticPoses, settled: true, shift);
        Collect(render, mask, _poses, settled: false, shift);
        bool staticSame = !recentre && SameCasters(_staticPoses, _drawnStatic);
        bool windowSame = _drawnValid && _drawnWindow == (_mode, size, _snapU, _snapV, _window, _back);
        if (staticSame && windowSame && SameCasters(_poses, _drawnPoses)) return;

        if (!staticSame)
        {
            (_staticPoses, _drawnStatic) = (_drawnStatic, _staticPoses);
            DrawStatic(size);
            _staticKey = key;
            _staticValid = true;
        }
        (_poses, _drawnPoses) = (_drawnPoses, _poses);
        _drawnWindow = (_mode, size, _snapU, _snapV, _window, _back);
        _drawnValid = true;
        // With the window and the settled layer as they were, only where the moving casters were and are changes.
        Compose(size, shift, whole: !staticSame || !windowSame);
    }

    void Restore(in CasterPose c, int size, float texelsPerMetre, int offsetX, int offsetY)
    {
        float h = _window * 0.5f;
        int x0 = Math.Clamp((int)MathF.Floor((c.Min.X + h) * texelsPerMetre) - 2, 0, size);
        int x1 = Math.Clamp((int)MathF.Ceiling((c.Max.X + h) * texelsPerMetre) + 2, 0, size);
        int y0 = Math.Clamp((int)MathF.Floor((h - c.Max.Y) * texelsPerMetre) - 2, 0, size);
        int y1 = Math.Clamp((int)MathF.Ceiling((h - c.Min.Y) * texelsPerMetre) + 2, 0, size);
        if (x1 <= x0 || y1 <= y0) return;
        _sprites.Draw(_static!, new Rectangle(x0, y0, x1 - x0, y1 - y0), new Rectangle(x0 + offsetX, y0 + offsetY, x1 - x0, y1 - y0), XnaColor.White);
    }

    /// <summary>
    /// The sun casters in their window: the settled ones (static batches, and renderers that have stood still) in the
    /// settled casters' window, with their rectangles relative to its centre; or the moving ones in the shadow window.
    /// </summary>
    void Collect(RenderRegistry render, int mask, List<CasterPose> into, bool settled, Vector2 shift)
    {
        into.Clear();
        var renderers = render.Renderers;
        var batcher = render.StaticBatches;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // A static batch's members are drawn through the batch.
            if (!Casts(r, mask) || r.InBuiltBatch || batcher.IsSettled(r) != settled) continue;
            var rect = LightRect(r.Bounds);
            if (settled) rect = (rect.min + shift, rect.max + shift);
            if (!(settled ? InWindow(rect, _window * StaticExtent) : InWindow(rect))) continue;
            into.Add(new CasterPose(r, r.Mesh!, r.Transform.LocalToWorld, r.Mesh!.Version, rect.min, rect.max));
        }
        if (!settled) return;
        var batches = batcher.Built;
        for (int i = 0; i < batches.Count; i++)
        {
            if (batches[i] is not { IsBuilt: true, CastShadows: true } b || (mask & (1 << b.Layer)) == 0) continue;
            var rect = LightRect(b.Bounds);
            rect = (rect.min + shift, rect.max + shift);
            if (!InWindow(rect, _window * StaticExtent)) continue;
            into.Add(new CasterPose(b.Mesh!, b.Mesh!, System.Numerics.Matrix4x4.Identity, b.Mesh!.Version, rect.min, rect.max));
        }
    }

    static bool SameCasters(List<CasterPose> now, List<CasterPose> drawn)
    {
        if (now.Count != drawn.Count) return false;
        for (int i = 0; i < now.Count; i++)
        {
            var (a, b) = (now[i], drawn[i]);
            if (!ReferenceEquals(a.Caster, b.Caster) || a.Version != b.Version || !Near(a.Pose, b.Pose)) return false;
        }
        return true;
    }

    /// <summary>Draws the settled casters' outlines over their window, centred on the shadow window's snapped centre.</summary>
    void DrawStatic(int size)
    {
        int side = StaticSize(size);
        _device.SetRenderTarget(_static);
        Recorder?.Target(_static);
        _device.Viewport = new Viewport(0, 0, side, side);
        Recorder?.Viewport(_device.Viewport);
        _device.Clear(ClearOptions.Target, XnaColor.Transparent, 1f, 0);
        Recorder?.Clear(ClearOptions.Target, XnaColor.Transparent);
        var centre = _right * _staticU + _up * _staticV + _back * NVector3.Dot(_centre, _back);
        var view = Matrix.CreateLookAt(centre + _back * LightDistance, centre, _upHint);
        float extent = _window * StaticExtent;
        DrawOutlines(_drawnStatic, view, Matrix.CreateOrthographic(extent, extent, 1f, LightDistance * 2f), side);
    }

    /// <summary>
    /// The shadow texture for this frame: the shadow window's part of the settled casters' texture, the moving casters
    /// drawn over it, and the receiver tiles under either marked.
    /// </summary>
    void Compose(int size, Vector2 shift, bool whole)
    {
        _device.SetRenderTarget(_target);
        Recorder?.Target(_target);
        _device.Viewport = new Viewport(0, 0, size, size);
        Recorder?.Viewport(_device.Viewport);
        // Texel for texel: both textures have the same texels per metre, and the window moves by whole snap steps.
        float texelsPerMetre = size / _window, half = _window * StaticExtent * 0.5f;
        int x = (int)MathF.Round((shift.X - _window * 0.5f + half) * texelsPerMetre);
        int y = (int)MathF.Round((half - shift.Y - _window * 0.5f) * texelsPerMetre);
        _sprites.Begin(BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        if (whole) _sprites.Draw(_static!, new Rectangle(0, 0, size, size), new Rectangle(x, y, size, size), XnaColor.White);
        else
        {
            // The settled layer put back under the moving casters' last and present rectangles (with the jitter's and
            // the texels' rounding as a margin), so the rest of the texture stays as it was.
            foreach (var c in _poses) Restore(c, size, texelsPerMetre, x, y);
            foreach (var c in _drawnPoses) Restore(c, size, texelsPerMetre, x, y);
        }
        _sprites.End();

        Array.Clear(_marked);
        float margin = CellMargin();
        foreach (var c in _drawnStatic)
        {
            var rect = (c.Min - shift, c.Max - shift);
            if (InWindow(rect)) Mark(rect, margin);
        }
        foreach (var c in _drawnPoses) Mark((c.Min, c.Max), margin);
        DrawOutlines(_drawnPoses, _view, _projection, size);
    }

    /// <summary>
    /// What a shadow texture was last drawn from: each caster in the window (a renderer, or a static batch's mesh) with
    /// the mesh drawn, its pose and mesh version, and its rectangle in light space.
    /// </summary>
    readonly record struct CasterPose(object Caster, Engine.Rendering.Mesh Mesh, System.Numerics.Matrix4x4 Pose, int Version, Vector2 Min = default, Vector2 Max = default);

    /// <summary>
    /// Blob shadows: whether the casters in the window stand where they stood when the texture was last drawn: the same casters in
    /// the same order, none moved by more than a centimetre or turned by more than 1/200 of a radian (a body
    /// at rest is drawn between two nearly equal steps, and the last digits of its pose wander; a loose trailer creeps).
    /// Fills the scratch list either way.
    /// </summary>
    bool CastersUnchanged(RenderRegistry render, int mask)
    {
        _poses.Clear();
        var renderers = render.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Blobs come from each member of a static batch (where the level keeps scenery's shadows).
            if (!Casts(r, mask) || (!_scenery && r.InBuiltBatch) || !InWindow(LightRect(r.Bounds))) continue;
            _poses.Add(new CasterPose(r, r.Mesh!, r.Transform.LocalToWorld, r.Mesh!.Version));
        }
        return SameCasters(_poses, _drawnPoses);
    }

    static bool Near(System.Numerics.Matrix4x4 a, System.Numerics.Matrix4x4 b)
    {
        // A shadow texel is 3 to 12 cm: a centimetre, or 1/200 of a radian (4 mm at the end of a 0.8 m arm, a wheel's
        // rim turning as a parked trailer creeps), does not show.
        const float axis = 5e-3f, place = 1e-2f;
        return MathF.Abs(a.M11 - b.M11) < axis && MathF.Abs(a.M12 - b.M12) < axis && MathF.Abs(a.M13 - b.M13) < axis
            && MathF.Abs(a.M21 - b.M21) < axis && MathF.Abs(a.M22 - b.M22) < axis && MathF.Abs(a.M23 - b.M23) < axis
            && MathF.Abs(a.M31 - b.M31) < axis && MathF.Abs(a.M32 - b.M32) < axis && MathF.Abs(a.M33 - b.M33) < axis
            && MathF.Abs(a.M41 - b.M41) < place && MathF.Abs(a.M42 - b.M42) < place && MathF.Abs(a.M43 - b.M43) < place;
    }

    bool SetUpLight(Runtime runtime, Camera camera, Environment env)
    {
        var q = runtime.Quality;
        _window = q.ShadowDistance;
        NVector3 direction;
        if (_mode == ShadowMode.Sun)
        {
            var sun = env.SunDirection;
            if (sun.LengthSquared() < 1e-12f) return false;
            direction = NVector3.Normalize(sun);
            // A sun at or near the horizon casts shadows longer than any window; draw none.
            if (direction.Y > -0.2f) return false;
        }
        else direction = -NVector3.UnitY;

        // The light's view basis, as Matrix.CreateLookAt builds it: back towards the light, right, up.
        var upHint = MathF.Abs(direction.Y) > 0.99f ? -NVector3.UnitZ : NVector3.UnitY;
        _back = -direction;
        _right = NVector3.Normalize(NVector3.Cross(upHint, _back));
        _up = NVector3.Cross(_back, _right);

        // The window is centred a little ahead of the camera, on the ground, snapped to a grid in the light's plane
        // so that it stands still while the view moves within a step.
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var flat = new NVector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? NVector3.Normalize(flat) : NVector3.Zero;
        var focus = eye + flat * (_window * 0.3f);
        focus.Y = GroundHeight(runtime.Render.Surfaces, focus) ?? eye.Y - 2f;
        // The window moves by whole steps, and only once the focus is well past the current one (not back and forth
        // while the camera sways about a step's edge): the receivers are rebuilt only then.
        float step = _window / Tiles;
        float u = NVector3.Dot(focus, _right), v = NVector3.Dot(focus, _up);
        if (_window != _snapWindow || _back != _snapBack || MathF.Abs(u - _snapU) > step * 0.75f || MathF.Abs(v - _snapV) > step * 0.75f)
        {
            _snapU = MathF.Round(u / step) * step;
            _snapV = MathF.Round(v / step) * step;
            _snapWindow = _window;
            _snapBack = _back;
        }
        // Only the light's plane matters for the window; its depth along the light follows the focus.
        _centre = _right * _snapU + _up * _snapV + _back * NVector3.Dot(focus, _back);
        _upHint = upHint;
        _view = Matrix.CreateLookAt(_centre + _back * LightDistance, _centre, upHint);
        _projection = Matrix.CreateOrthographic(_window, _window, 1f, LightDistance * 2f);
        return true;
    }

    static float? GroundHeight(IReadOnlyList<TerrainSurface> surfaces, NVector3 point)
    {
        // Indexed, not foreach: an interface's enumerator would be allocated every frame.
        for (int i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            if (s.Heightmap is not { } map || !s.IsActiveAndEnabled) continue;
            var local = s.Transform.InverseTransformPoint(point);
            if (local.X < 0 || local.Z < 0 || local.X > map.Size || local.Z > map.Size) continue;
            return s.Transform.TransformPoint(new NVector3(local.X, map.SampleHeight(local.X, local.Z), local.Z)).Y;
        }
        return null;
    }

    /// <summary>Light-space coordinates of a world point, relative to the window's centre, in metres.</summary>
    Vector2 ToLight(NVector3 p)
    {
        var d = p - _centre;
        return new Vector2(NVector3.Dot(d, _right), NVector3.Dot(d, _up));
    }

    /// <summary>The light-space rectangle a world box covers, relative to the window's centre.</summary>
    (Vector2 min, Vector2 max) LightRect(Engine.Rendering.BoundingBox box)
    {
        var c = ToLight(box.Center);
        var e = box.Extents;
        float ex = MathF.Abs(e.X * _right.X) + MathF.Abs(e.Y * _right.Y) + MathF.Abs(e.Z * _right.Z);
        float ey = MathF.Abs(e.X * _up.X) + MathF.Abs(e.Y * _up.Y) + MathF.Abs(e.Z * _up.Z);
        return (new Vector2(c.X - ex, c.Y - ey), new Vector2(c.X + ex, c.Y + ey));
    }

    bool InWindow((Vector2 min, Vector2 max) r) => InWindow(r, _window);

    static bool InWindow((Vector2 min, Vector2 max) r, float window)
    {
        float h = window * 0.5f;
        return r.max.X > -h && r.min.X < h && r.max.Y > -h && r.min.Y < h;
    }

    /// <summary>Marks the receiver tiles a shadow rectangle (light space) reaches, with a margin of one ground cell.</summary>
    void Mark((Vector2 min, Vector2 max) r, float margin)
    {
        float tile = _window / Tiles, h = _window * 0.5f;
        int x0 = Math.Clamp((int)MathF.Floor((r.min.X - margin + h) / tile), 0, Tiles - 1);
        int x1 = Math.Clamp((int)MathF.Floor((r.max.X + margin + h) / tile), 0, Tiles - 1);
        int y0 = Math.Clamp((int)MathF.Floor((r.min.Y - margin + h) / tile), 0, Tiles - 1);
        int y1 = Math.Clamp((int)MathF.Floor((r.max.Y + margin + h) / tile), 0, Tiles - 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) _marked[y * Tiles + x] = true;
    }

    float CellMargin()
    {
        float margin = 0;
        foreach (var r in _receivers) margin = MathF.Max(margin, r.CellWorldSize * 1.5f);
        return margin;
    }

    static bool Casts(MeshRenderer r, int mask) =>
        r.CastShadows && r.IsVisibleCandidate && r.Material is not { Transparent: true } && (mask & (1 << r.GameObject.Layer)) != 0;

    /// <summary>
    /// Sub-texel offsets the outlines are drawn at, a quarter coverage each (a rotated grid): edges come out in five
    /// steps of grey instead of the texels' stairs, which the ground would show enlarged near the camera.
    /// </summary>
    static readonly Vector2[] Jitter = [new(-0.375f, -0.125f), new(0.125f, -0.375f), new(0.375f, 0.125f), new(-0.125f, 0.375f)];

    void DrawOutlines(List<CasterPose> casters, Matrix view, Matrix projection, int size)
    {
        if (casters.Count == 0) return;
        var fx = _casterFx;
        fx.View = view;
        fx.Alpha = 1f / Jitter.Length;
        _device.BlendState = DumpStates.CoverageAdd;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        for (int pass = 0; pass < Jitter.Length; pass++)
        {
            // Offsets in texels become clip-space shifts of two texels per unit over the texture's width.
            var shift = Jitter[pass] * (2f / size);
            fx.Projection = projection * Matrix.CreateTranslation(shift.X, shift.Y, 0);
            for (int i = 0; i < casters.Count; i++) DrawCaster(casters[i].Mesh, casters[i].Pose);
        }
    }

    void DrawCaster(Engine.Rendering.Mesh mesh, System.Numerics.Matrix4x4 world)
    {
        var gpu = _resources.Get(mesh);
        if (gpu is null) return;
        _casterFx.World = world;
        _device.SetVertexBuffer(gpu.Vertices);
        _device.Indices = gpu.Indices;
        _casterFx.CurrentTechnique.Passes[0].Apply();
        _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, gpu.PrimitiveCount);
        Draws++;
        Triangles += gpu.PrimitiveCount;
        Recorder?.Draw(mesh, _casterFx, _device, 0, gpu.PrimitiveCount);
    }

    /// <summary>A soft oval per caster, over the footprint of its mesh's box, seen from above.</summary>
    void DrawBlobs(RenderRegistry render, int mask, int size)
    {
        float margin = CellMargin();
        float texelsPerMetre = size / _window;
        _sprites.Begin(DumpStates.CoverageUnion, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        var renderers = render.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Casts(r, mask) || (!_scenery && r.InBuiltBatch)) continue; // members of batches too: each keeps its own oval
            var local = r.Mesh!.Bounds;
            var m = r.Transform.LocalToWorld;
            // The box's bottom face: its centre and two edge vectors, flattened onto the ground.
            var p0 = NVector3.Transform(new NVector3(local.Min.X, local.Min.Y, local.Min.Z), m);
            var p1 = NVector3.Transform(new NVector3(local.Max.X, local.Min.Y, local.Min.Z), m);
            var p2 = NVector3.Transform(new NVector3(local.Min.X, local.Min.Y, local.Max.Z), m);
            var centre = NVector3.Transform(new NVector3((local.Min.X + local.Max.X) * 0.5f, local.Min.Y, (local.Min.Z + local.Max.Z) * 0.5f), m);
            var ax = new Vector2(p1.X - p0.X, p1.Z - p0.Z);
            var az = new Vector2(p2.X - p0.X, p2.Z - p0.Z);
            float width = ax.Length(), depth = az.Length();
            if (width < 0.05f || depth < 0.05f) continue;
            var rect = LightRect(r.Bounds);
            if (!InWindow(rect)) continue;
            Mark(rect, margin + MathF.Max(width, depth) * 0.3f + 0.4f);
            // The oval reaches a little past the footprint, as a soft shadow would.
            var c = ToLight(centre);
            var position = new Vector2((c.X + _window * 0.5f) * texelsPerMetre, (_window * 0.5f - c.Y) * texelsPerMetre);
            var axis = ToLight(centre + new NVector3(ax.X, 0, ax.Y)) - c;
            float rotation = MathF.Atan2(-axis.Y, axis.X);
            var scale = new Vector2((width * 1.3f + 0.8f) * texelsPerMetre / _blob.Width, (depth * 1.3f + 0.8f) * texelsPerMetre / _blob.Height);
            _sprites.Draw(_blob, position, null, XnaColor.White, rotation, new Vector2(_blob.Width * 0.5f, _blob.Height * 0.5f), scale, 0f);
        }
        _sprites.End();
    }

    /// <summary>Lays the shadow texture on the ground for one camera pass (after its opaque draws).</summary>
    public void DrawReceivers(Matrix view, Matrix projection, BasicEffect scene)
    {
        if (!Active) return;
        var fx = _receiverFx;
        fx.View = view;
        fx.Projection = projection;
        fx.Alpha = _strength;
        fx.Texture = _target;
        // The scene's fog, so a shadow fades into the distance as the ground under it does.
        fx.FogEnabled = scene.FogEnabled;
        fx.FogStart = scene.FogStart;
        fx.FogEnd = scene.FogEnd;
        fx.FogColor = scene.FogColor;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.DepthRead;
        _device.RasterizerState = RasterizerState.CullCounterClockwise;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var receiver in _receivers)
        {
            if (!receiver.Ready) continue;
            var gpu = _resources.Get(receiver.Mesh);
            if (gpu is null) continue;
            fx.World = receiver.World;
            _device.SetVertexBuffer(gpu.Vertices);
            _device.Indices = gpu.Indices;
            fx.CurrentTechnique.Passes[0].Apply();
            for (int row = 0; row < Tiles; row++)
            {
                // Runs of marked tiles along a row are contiguous in the index buffer: one draw each.
                int x = 0;
                while (x < Tiles)
                {
                    if (!_marked[row * Tiles + x]) { x++; continue; }
                    int start = x;
                    while (x < Tiles && _marked[row * Tiles + x]) x++;
                    int first = receiver.TileStart[row * Tiles + start] * 3;
                    int count = receiver.TileStart[row * Tiles + x] - receiver.TileStart[row * Tiles + start];
                    if (count <= 0) continue;
                    _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, first, count);
                    Draws++;
                    Triangles += count;
                    Recorder?.Draw(receiver.Mesh, fx, _device, first, count);
                }
            }
        }
    }

    static Texture2D MakeBlob(GraphicsDevice device)
    {
        const int n = 64;
        var pixels = new XnaColor[n * n];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Dense over the middle two thirds, fading to nothing at the rim.
                float t = Math.Clamp((1f - r) / 0.4f, 0f, 1f);
                float a = t * t * (3 - 2 * t) * 0.85f;
                pixels[y * n + x] = new XnaColor(0f, 0f, 0f, a); // premultiplied black
            }
        }
        var texture = new Texture2D(device, n, n, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        return texture;
    }

    public void Dispose()
    {
        _target?.Dispose();
        _static?.Dispose();
        _blob.Dispose();
        _casterFx.Dispose();
        _receiverFx.Dispose();
    }

    /// <summary>
    /// The ground under the light's window for one terrain surface: a fixed block of the surface's cells around the
    /// window (so the vertex count never changes and the arrays are reused), ordered by tile, each cell split as the
    /// drawn terrain splits it, with texture coordinates from the light's view and an alpha that fades at the
    /// window's rim. Cells outside the window come last and are never drawn.
    /// </summary>
    sealed class Receiver
    {
        public readonly TerrainSurface Surface;
        public readonly Engine.Rendering.Mesh Mesh = new() { Name = "Shadow receiver" };
        /// <summary>First triangle of each tile; one more entry marks the end of the last tile.</summary>
        public readonly int[] TileStart = new int[Tiles * Tiles + 1];
        public System.Numerics.Matrix4x4 World;
        public float CellWorldSize;
        public bool Ready;

        NVector3[] _positions = [], _normals = [];
        EngineColor[] _colors = [];
        System.Numerics.Vector2[] _uvs = [];
        int[] _indices = [];
        int[] _cellTile = [], _tileCount = new int[Tiles * Tiles + 1];
        (int i, int j)[] _cells = [];
        int _transformVersion = -1, _detail, _block;
        Heightmap? _map;
        float _keyWindow, _keyU, _keyV;
        ShadowMode _keyMode;
        NVector3 _keyBack;

        Receiver(TerrainSurface surface) => Surface = surface;

        public static Receiver For(List<Receiver> list, TerrainSurface surface)
        {
            foreach (var r in list) if (r.Surface == surface) return r;
            var receiver = new Receiver(surface);
            list.Add(receiver);
            return receiver;
        }

        public void Update(ShadowRenderer owner)
        {
            Ready = false;
            if (Surface.Heightmap is not { } map || !Surface.ReceivesShadows || !Surface.IsActiveAndEnabled) return;
            var t = Surface.Transform;
            int step = Math.Clamp(Surface.DetailStep, 1, map.Resolution);
            CellWorldSize = map.CellSize * step * MathF.Max(1e-3f, t.LossyScale.X);
            if (ReferenceEquals(map, _map) && step == _detail && t.Version == _transformVersion && owner._window == _keyWindow
                && owner._mode == _keyMode && owner._snapU == _keyU && owner._snapV == _keyV && owner._back == _keyBack)
            {
                Ready = true;
                return;
            }
            _map = map;
            _detail = step;
            _transformVersion = t.Version;
            _keyWindow = owner._window;
            _keyMode = owner._mode;
            _keyU = owner._snapU;
            _keyV = owner._snapV;
            _keyBack = owner._back;
            World = t.LocalToWorld;
            Build(owner, map, step);
            Ready = true;
        }

        void Build(ShadowRenderer owner, Heightmap map, int step)
        {
            // The detail grid of the drawn chunks: every step-th sample and the last one.
            int lines = (map.Resolution + step - 1) / step + 1;
            int Line(int k) => Math.Min(map.Resolution, k * step);

            // A block of cells wide enough for the window's ground footprint (stretched where the light is slanted).
            float cellSize = map.CellSize * step;
            float slant = 1f / MathF.Max(0.3f, MathF.Abs(owner._back.Y));
            int block = Math.Min(lines - 1, (int)MathF.Ceiling(owner._window * slant * 1.25f / cellSize) + 2);
            if (block != _block)
            {
                _block = block;
                int cells = block * block;
                _positions = new NVector3[cells * 6];
                _normals = new NVector3[cells * 6];
                Array.Fill(_normals, NVector3.UnitY);
                _colors = new EngineColor[cells * 6];
                _uvs = new System.Numerics.Vector2[cells * 6];
                _indices = new int[cells * 6];
                for (int k = 0; k < _indices.Length; k++) _indices[k] = k;
                _cellTile = new int[cells];
                _cells = new (int, int)[cells];
            }

            // The block's corner cell: centred on the window's centre in the surface's grid, kept inside the map.
            var inverse = System.Numerics.Matrix4x4.Invert(World, out var inv) ? inv : System.Numerics.Matrix4x4.Identity;
            var centreLocal = NVector3.Transform(owner._centre, inverse);
            // Where the light through the window's centre meets the ground (the centre itself is on the ground already).
            int ci = Math.Clamp((int)MathF.Round(centreLocal.X / cellSize) - block / 2, 0, lines - 1 - block);
            int cj = Math.Clamp((int)MathF.Round(centreLocal.Z / cellSize) - block / 2, 0, lines - 1 - block);

            NVector3 World3(int i, int j) => NVector3.Transform(new NVector3(i * map.CellSize, map[i, j], j * map.CellSize), World);
            float tile = owner._window / Tiles, half = owner._window * 0.5f;
            Array.Clear(_tileCount);
            int n = 0;
            for (int gj = cj; gj < cj + block; gj++)
                for (int gi = ci; gi < ci + block; gi++)
                {
                    int i0 = Line(gi), i1 = Line(gi + 1), j0 = Line(gj), j1 = Line(gj + 1);
                    var mid = owner.ToLight((World3(i0, j0) + World3(i1, j1)) * 0.5f);
                    int tx = (int)MathF.Floor((mid.X + half) / tile), ty = (int)MathF.Floor((mid.Y + half) / tile);
                    int tileIndex = tx < 0 || ty < 0 || tx >= Tiles || ty >= Tiles ? Tiles * Tiles : ty * Tiles + tx;
                    _cells[n] = (gi, gj);
                    _cellTile[n++] = tileIndex;
                    _tileCount[tileIndex]++;
                }
            // Counting sort by tile: TileStart[k] is the first cell (= triangle pair) of tile k.
            int running = 0;
            for (int k = 0; k <= Tiles * Tiles; k++)
            {
                int count = _tileCount[k];
                _tileCount[k] = running;
                running += count;
            }
            for (int k = 0; k < n; k++)
            {
                int slot = _tileCount[_cellTile[k]]++;
                var (gi, gj) = _cells[k];
                int i0 = Line(gi), i1 = Line(gi + 1), j0 = Line(gj), j1 = Line(gj + 1);
                int v = slot * 6;
                // Triangles (a, c, b) and (b, c, d), as the drawn terrain splits its cells.
                Put(owner, map, v, i0, j0); Put(owner, map, v + 1, i0, j1); Put(owner, map, v + 2, i1, j0);
                Put(owner, map, v + 3, i1, j0); Put(owner, map, v + 4, i0, j1); Put(owner, map, v + 5, i1, j1);
            }
            // After the pass above each counter holds its tile's end, which is the next tile's start.
            TileStart[0] = 0;
            for (int k = 0; k < Tiles * Tiles; k++) TileStart[k + 1] = _tileCount[k] * 2;
            Mesh.Set(_positions, _indices, _normals, _colors, _uvs);
        }

        void Put(ShadowRenderer owner, Heightmap map, int v, int i, int j)
        {
            var local = new NVector3(i * map.CellSize, map[i, j], j * map.CellSize);
            _positions[v] = local;
            var l = owner.ToLight(NVector3.Transform(local, World));
            float half = owner._window * 0.5f;
            _uvs[v] = new System.Numerics.Vector2(l.X / owner._window + 0.5f, 0.5f - l.Y / owner._window);
            float edge = half - MathF.Max(MathF.Abs(l.X), MathF.Abs(l.Y));
            float fade = Math.Clamp(edge / (owner._window * FadeShare), 0f, 1f);
            _colors[v] = new EngineColor(1, 1, 1, fade);
        }
    }
}
