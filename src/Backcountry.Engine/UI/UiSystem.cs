using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.UI;

/// <summary>
/// The runtime's UI: lays out the canvases, turns the pointer (touch 0, which is the mouse on the desktop) into widget
/// presses, drags and clicks at the start of each frame (then the keys and the pad into focus moves and presses, see
/// UiSystem.Focus.cs), answers hit tests and builds the draw list the backend draws
/// over the 3D view. Canvases fit the 1280 × 720 reference area into the window, centred, and extend it to the
/// window's edges (see <see cref="UiCanvas"/>).
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>The toolkit's interface-sound volume preference (float 0–1, default 1).</summary>
    public const string SoundKey = "Sound";

    /// <summary>The toolkit's text-scale preference: float, 1 (the default) to <see cref="MaxTextScale"/>.</summary>
    public const string TextScaleKey = "TextScale";
    public const float MinTextScale = 1f, MaxTextScale = 1.5f;

    readonly RuntimeCore _runtime;
    readonly List<UiCanvas> _canvases = new();
    readonly List<UiRect> _order = new();
    readonly List<List<Transform>> _childBuffers = new();
    readonly List<IUiOverlay> _overlays = new();
    long _registrations;
    long _layoutCount;

    GameObject? _pressed;
    IUiPointerHandler? _pressedHandler;

    internal UiSystem(RuntimeCore runtime)
    {
        _runtime = runtime;
        Localization = new Localization(runtime);
    }

    /// <summary>Measures text for layout; the desktop host installs its font measurer.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new EstimatedTextMeasurer();

    public Localization Localization { get; }

    /// <summary>
    /// How much larger than designed labels draw their text (the "TextScale" preference, 1–1.5), read afresh each frame
    /// so a change shows at once. A label grows only as far as its text still fits its rect (see <see cref="UiLabel"/>).
    /// </summary>
    public float TextScale
    {
        get
        {
            float v = _runtime.Prefs.GetFloat(TextScaleKey, MinTextScale);
            return float.IsFinite(v) ? Math.Clamp(v, MinTextScale, MaxTextScale) : MinTextScale;
        }
    }

    /// <summary>The text scale of the draw list being built (one preference read per frame, not per label).</summary>
    internal float DrawTextScale { get; private set; } = 1f;

    /// <summary>The interface sound volume 0–1 (the "Sound" preference).</summary>
    public float SoundVolume => Math.Clamp(_runtime.Prefs.GetFloat(SoundKey, 1f), 0, 1);

    /// <summary>Raised for every button click, with the interface sound volume (the audio side plays its click).</summary>
    public event Action<UiButton, float>? Clicked;

    /// <summary>The object whose hit area is under the pointer (null when none).</summary>
    public GameObject? HoveredObject { get; private set; }

    /// <summary>The object the pointer was pressed on, while it stays down.</summary>
    public GameObject? PressedObject => _pressed;

    /// <summary>Whether the pointer is still over the object it was pressed on.</summary>
    public bool PointerOverPressed { get; private set; }

    /// <summary>True while the pointer is over a hit area or a press that began on one is held; game controls ignore such touches.</summary>
    public bool IsPointerOverUi => HoveredObject is not null || _pressed is not null;

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale => MathF.Min(_runtime.Screen.Width / UiCanvas.ReferenceWidth, _runtime.Screen.Height / UiCanvas.ReferenceHeight);

    /// <summary>Maps a point of the 1280 × 720 reference area to window pixels.</summary>
    public Vector2 ReferenceToScreen(Vector2 reference)
    {
        float s = Scale;
        return new Vector2(OffsetX(s) + reference.X * s, OffsetY(s) + reference.Y * s);
    }

    public Vector2 ScreenToReference(Vector2 screen)
    {
        float s = Scale;
        return new Vector2((screen.X - OffsetX(s)) / s, (screen.Y - OffsetY(s)) / s);
    }

    float OffsetX(float s) => (_runtime.Screen.Width - UiCanvas.ReferenceWidth * s) / 2f;
    float OffsetY(float s) => (_runtime.Screen.Height - UiCanvas.ReferenceHeight * s) / 2f;

    internal void Register(UiCanvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Registration = ++_registrations;
        _canvases.Add(canvas);
    }

    internal void Unregister(UiCanvas canvas) => _canvases.Remove(canvas);

    internal void RaiseClicked(UiButton button) => Clicked?.Invoke(button, SoundVolume);

    // ---- overlays ----

    /// <summary>Registers a layer that may cover widgets (see <see cref="IUiOverlay"/>); registering it twice changes nothing.</summary>
    public void AddOverlay(IUiOverlay overlay)
    {
        if (!_overlays.Contains(overlay)) _overlays.Add(overlay);
    }

    public void RemoveOverlay(IUiOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>Whether a registered overlay covers <paramref name="widget"/>: it can be neither pressed nor clicked.</summary>
    public bool IsCovered(GameObject widget)
    {
        for (int i = 0; i < _overlays.Count; i++) if (_overlays[i].Covers(widget)) return true;
        return false;
    }

    // ---- input ----

    /// <summary>The frame's UI input phase: called by the runtime after input is read, before the fixed steps.</summary>
    internal void ProcessInput()
    {
        Layout();
        var input = _runtime.Input;
        Touch? touch = null;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++) if (touches[i].FingerId == 0) { touch = touches[i]; break; }
        Vector2 pos = touch?.Position ?? input.MousePosition;
        var hit = HitTestLaidOut(pos);
        HoveredObject = hit;

        if (touch is { } tp)
        {
            if (tp.Phase == TouchPhase.Began) Press(hit, pos);
            else if (tp.Phase is TouchPhase.Ended or TouchPhase.Canceled) Release(hit, pos, tp.Phase == TouchPhase.Ended);
            else if (_pressed is not null)
            {
                PointerOverPressed = hit == _pressed;
                if (IsLive(_pressed)) _pressedHandler?.OnPointerDrag(pos);
                else { _pressed = null; _pressedHandler = null; }
            }
        }
        else if (_pressed is not null) Release(hit, pos, false);
        UpdateFocus();
    }

    void Press(GameObject? hit, Vector2 pos)
    {
        _pressed = hit;
        if (hit is not null && !IsCovered(hit)) FocusFromPointer(hit);
        // A covered widget is held (the pointer stays over the UI) but hears nothing.
        _pressedHandler = hit is null || IsCovered(hit) ? null : hit.GetComponentInParent<IUiPointerHandler>();
        PointerOverPressed = hit is not null;
        _pressedHandler?.OnPointerDown(pos);
    }

    void Release(GameObject? hit, Vector2 pos, bool ended)
    {
        var pressed = _pressed;
        var handler = _pressedHandler;
        _pressed = null;
        _pressedHandler = null;
        PointerOverPressed = false;
        if (pressed is not null && handler is not null && IsLive(pressed))
            handler.OnPointerUp(pos, ended && hit == pressed);
    }

    static bool IsLive(GameObject go) => !go.IsDestroyed && go.ActiveInHierarchy;

    // ---- hit testing ----

    /// <summary>
    /// The topmost object at a window point whose hit area is enabled, whose object is active and which is not
    /// faded out (by its own or a parent's rect or panel alpha); null when the point hits no widget.
    /// </summary>
    public GameObject? HitTest(Vector2 screenPoint)
    {
        Layout();
        return HitTestLaidOut(screenPoint);
    }

    GameObject? HitTestLaidOut(Vector2 p)
    {
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var rect = _order[i];
            if (rect.ChainAlpha <= 0.001f) continue;
            var area = rect.GameObject.GetComponent<UiHitArea>();
            if (area is null || !area.IsActiveAndEnabled) continue;
            var r = rect.ScreenRect;
            float pad = area.Padding * rect.ScreenScale;
            var padded = new RectF(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            if (!padded.Contains(p)) continue;
            if (rect.Clip is { } clip && !clip.Contains(p)) continue;
            return rect.GameObject;
        }
        return null;
    }

    /// <summary>Whether an object is under an enabled canvas and no panel or rect above it (or on it) has alpha 0.</summary>
    public bool IsVisible(GameObject go)
    {
        if (!go.ActiveInHierarchy) return false;
        bool canvas = false;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is UiPanel p && p.Enabled && p.Alpha <= 0.001f) return false;
                if (c is UiRect r && r.Color.A <= 0.001f) return false;
                if (c is UiCanvas cv && cv.Enabled) canvas = true;
            }
        }
        return canvas;
    }

    // ---- layout ----

    readonly struct Map(float sx, float sy, float tx, float ty)
    {
        public readonly float Sx = sx, Sy = sy, Tx = tx, Ty = ty;
        public RectF Apply(RectF r) => new(r.X * Sx + Tx, r.Y * Sy + Ty, r.Width * Sx, r.Height * Sy);

        /// <summary>This map after a scale about a point (both in this map's input units).</summary>
        public Map ScaledAbout(Vector2 pivot, float kx, float ky) =>
            new(Sx * kx, Sy * ky, pivot.X * (1 - kx) * Sx + Tx, pivot.Y * (1 - ky) * Sy + Ty);
    }

    /// <summary>Computes every widget's window rectangle, alpha and clip, and the back-to-front order.</summary>
    void Layout()
    {
        _layoutCount++;
        _order.Clear();
        _focusables.Clear();
        // Stable insertion sort: canvases draw by sort order, then in the order they were enabled.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        float s = Scale;
        float ox = OffsetX(s), oy = OffsetY(s);
        var canvasRect = new RectF(-ox / s, -oy / s, _runtime.Screen.Width / s, _runtime.Screen.Height / s);
        var map = new Map(s, s, ox, oy);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            Visit(canvas.Transform, canvasRect, map, 1f, null, 0, skipFocus: false, isCanvas: true);
        }
    }

    static int Compare(UiCanvas a, UiCanvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Registration.CompareTo(b.Registration);

    void Visit(Transform t, RectF parentLocal, Map map, float alpha, RectF? clip, int level, bool skipFocus, bool isCanvas = false)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        UiRect? rect = null;
        UiPanel? panel = null;
        IUiFocusable? focusable = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is UiRect r) rect = r;
            else if (c is UiPanel p && p.Enabled) panel = p;
            else if (c is IUiFocusable f) focusable ??= f;
            else if (c is UiNavigation { Skip: true, Enabled: true }) skipFocus = true;
        }
        var local = isCanvas || rect is null ? parentLocal : rect.LocalRect(parentLocal);
        var scale = t.LocalScale;
        float fb = rect?.FeedbackScale ?? 1f;
        float kx = (isCanvas ? 1 : scale.X) * fb, ky = (isCanvas ? 1 : scale.Y) * fb;
        if (kx != 1 || ky != 1)
        {
            var pv = rect is null ? local.Center : new Vector2(local.X + rect.Pivot.X * local.Width, local.Y + rect.Pivot.Y * local.Height);
            map = map.ScaledAbout(pv, kx, ky);
        }
        if (panel is not null) alpha *= Math.Clamp(panel.Alpha, 0, 1);
        if (rect is not null) alpha *= Math.Clamp(rect.Color.A, 0, 1);
        var screen = map.Apply(local);
        if (rect is not null)
        {
            rect.ScreenRect = screen;
            rect.ScreenScale = MathF.Abs(map.Sy);
            rect.ChainAlpha = alpha;
            rect.Clip = clip;
            rect.LayoutFrame = _layoutCount;
            _order.Add(rect);
            if (focusable is not null && !skipFocus) _focusables.Add((rect, focusable));
        }
        if (panel is { ClipChildren: true }) clip = clip is { } c0 ? c0.Intersect(screen) : screen;

        int n = t.ChildCount;
        if (n == 0) return;
        while (_childBuffers.Count <= level) _childBuffers.Add(new List<Transform>());
        var children = _childBuffers[level];
        children.Clear();
        for (int i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            int d = DepthOf(child);
            int j = children.Count - 1;
            children.Add(child);
            while (j >= 0 && DepthOf(children[j]) > d) { children[j + 1] = children[j]; j--; }
            children[j + 1] = child;
        }
        // Visiting deeper levels reuses other buffers, so this level's list stays intact while it is walked.
        for (int i = 0; i < children.Count; i++) Visit(children[i], local, map, alpha, clip, level + 1, skipFocus);
        children.Clear();
    }

    static int DepthOf(Transform t) => t.GameObject.GetComponent<UiRect>()?.Depth ?? 0;

    // ---- drawing ----

    /// <summary>Fills <paramref name="list"/> with this frame's UI, back to front, in window pixels.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        list.Clear();
        Layout();
        DrawTextScale = TextScale;
        for (int k = 0; k < _order.Count; k++)
        {
            var rect = _order[k];
            var go = rect.GameObject;
            float a = rect.ChainAlpha;
            if (a <= 0.001f || !go.ActiveInHierarchy) continue;
            var tint = rect.Color.WithAlpha(a);
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not UiGraphic g || !g.Enabled || g.IsDestroyed) continue;
                try { g.Emit(this, list, rect, tint * g.StateTint); }
                catch (Exception e) { _runtime.ReportException(e, $"drawing {g}"); }
            }
        }
        EmitFocusRing(list);
    }

    /// <summary>Adds one image command; a nine-slice's scale is lowered so that its borders fit the rectangle.</summary>
    internal void EmitImage(UiDrawList list, Texture texture, RectF source, RectF rect, Color color, float border, float sliceScale,
        float rotation, RectF? clip, bool skipCentre = false)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0.001f) return;
        if (border > 0)
        {
            float fit = MathF.Min(rect.Width, rect.Height) / (2 * border);
            sliceScale = MathF.Min(sliceScale, fit);
        }
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Image, Rect = rect, Color = color, Texture = texture, Source = source,
            SliceBorder = border, SliceScale = sliceScale, SkipCentre = skipCentre && border > 0, RotationDegrees = rotation, Clip = clip,
            Font = "regular",
        });
    }
}
