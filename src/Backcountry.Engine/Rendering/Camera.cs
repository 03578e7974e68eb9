using System.Numerics;
using Backcountry.Engine.Core;

namespace Backcountry.Engine.Rendering;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill with <see cref="Camera.BackgroundColor"/> and clear depth.</summary>
    SolidColor,
    /// <summary>Draw a sky gradient that fades into the scene's fog colour at the horizon, and clear depth.</summary>
    Sky,
    /// <summary>Keep the colour below (an overlay camera), clear depth only.</summary>
    DepthOnly,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// A view into the scene from its object's position, looking along the object's forward (local −Z).
/// Enabled cameras on active objects are drawn every frame in <see cref="Depth"/> order (lower first), each into
/// its <see cref="Viewport"/>, drawing the renderers whose layer is in its <see cref="CullingMask"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera (<see cref="RenderRegistry.Main"/>).</summary>
    public const string MainCameraTag = "MainCamera";

    internal int RegistryIndex = -1;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip distance in metres.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Far clip distance in metres, before the quality level's draw-distance factor.</summary>
    public float FarClip { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;

    /// <summary>Fill colour for <see cref="CameraClearFlags.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Draw order: cameras with a lower depth draw first, later ones draw over them.</summary>
    public float Depth { get; set; }

    /// <summary>Layers drawn, one bit per layer; by default every layer except "UI".</summary>
    public int CullingMask { get; set; } = Layers.AllMask & ~Layers.MaskOf(Layers.UI);

    /// <summary>Part of the window drawn into (normalised, origin top-left); a second camera can draw a minimap.</summary>
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    public bool Orthographic { get; set; }

    /// <summary>Half the vertical extent of an orthographic view, in metres.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The viewport in window pixels, from the runtime's current screen size.</summary>
    public (int x, int y, int width, int height) PixelRect => Viewport.ToPixels(Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>Width over height of the viewport in pixels.</summary>
    public float Aspect
    {
        get
        {
            var (_, _, w, h) = PixelRect;
            return h > 0 ? (float)w / h : 1f;
        }
    }

    /// <summary>
    /// The far distance actually drawn: <see cref="FarClip"/> × the quality level's draw-distance factor for a
    /// perspective camera. Orthographic cameras (maps, overhead views) keep their far clip, or a low quality level
    /// would empty them.
    /// </summary>
    public float DrawDistance => Orthographic ? FarClip : MathF.Max(NearClip * 2, FarClip * Runtime.Quality.DrawDistanceFactor);

    /// <summary>World → view matrix (row vectors, right-handed, the view looks down −Z). Scale of the object is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>View → clip matrix for an aspect ratio (depth 0 at the near plane, 1 at <see cref="FarClip"/>).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => ProjectionMatrix(aspect, FarClip);

    /// <summary>View → clip matrix with its far plane at <paramref name="far"/> metres.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect, float far)
    {
        if (!(aspect > 0) || !float.IsFinite(aspect)) aspect = 1f;
        float near = MathF.Max(1e-4f, NearClip);
        far = MathF.Max(near * 1.001f + 1e-3f, far);
        if (Orthographic)
        {
            float h = MathF.Max(1e-4f, OrthographicSize) * 2f;
            return Matrix4x4.CreateOrthographic(h * aspect, h, near, far);
        }
        float fov = Math.Clamp(FieldOfView, 0.1f, 179f) * MathEx.Deg2Rad;
        return Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
    }

    /// <summary>
    /// The ray through a window pixel (origin top-left), starting on the near plane. Pixels outside the viewport give
    /// rays outside the view, as the projection extends.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPixel)
    {
        var (vx, vy, vw, vh) = PixelRect;
        float ndcX = (screenPixel.X - vx) / vw * 2f - 1f;
        float ndcY = 1f - (screenPixel.Y - vy) / vh * 2f;
        float aspect = (float)vw / vh;
        var rotation = Transform.Rotation;
        var position = Transform.Position;
        float near = MathF.Max(1e-4f, NearClip);
        if (Orthographic)
        {
            float size = MathF.Max(1e-4f, OrthographicSize);
            var local = new Vector3(ndcX * size * aspect, ndcY * size, -near);
            return new Ray(position + Vector3.Transform(local, rotation), Vector3.Transform(MathEx.Forward, rotation));
        }
        float tan = MathF.Tan(Math.Clamp(FieldOfView, 0.1f, 179f) * MathEx.Deg2Rad * 0.5f);
        var dirView = new Vector3(ndcX * tan * aspect, ndcY * tan, -1f);
        var dir = Vector3.Normalize(Vector3.Transform(dirView, rotation));
        return new Ray(position + Vector3.Transform(dirView * near, rotation), dir);
    }

    /// <summary>
    /// Window pixel (x, y; origin top-left) of a world point, and in z its distance in front of the camera in metres
    /// (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (vx, vy, vw, vh) = PixelRect;
        var view = Vector3.Transform(world, ViewMatrix);
        float depth = -view.Z;
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix((float)vw / vh));
        float w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        float ndcX = clip.X / w, ndcY = clip.Y / w;
        return new Vector3(vx + (ndcX + 1f) * 0.5f * vw, vy + (1f - ndcY) * 0.5f * vh, depth);
    }

    protected internal override void OnEnable() => Runtime.Render.Add(this);
    protected internal override void OnDisable() => Runtime.Render.Remove(this);
}
