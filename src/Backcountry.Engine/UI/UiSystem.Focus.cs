using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Input;
using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus: one focused widget at a time, moved by the arrows, WASD, the d-pad and the left stick
/// to the nearest widget that way, pressed by Enter, Space and the pad's A. Any widget that the pointer could press
/// now can be focused — laid out, visible, enabled, not covered by an overlay and on top where it stands — so a page
/// or dialog over another takes the focus to itself, and the focus goes back to where it was once it closes. The
/// ring around the focused widget hides while the mouse moves and comes back with the next key or pad press.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.42f, RepeatInterval = 0.11f;

    /// <summary>How far the stick leans before it counts as a direction.</summary>
    public const float StickThreshold = 0.55f;

    /// <summary>Past focuses to come back to as dialogs and pages close, newest last.</summary>
    const int HistoryLimit = 16;

    readonly List<(UiRect Rect, IUiFocusable Widget)> _focusables = new();
    readonly List<(UiRect Rect, IUiFocusable Widget)> _candidates = new();
    readonly List<GameObject> _history = new();
    // Remembered focuses whose object was switched off when they were remembered: a page that went away, which comes
    // back fading in from transparent.
    readonly HashSet<GameObject> _wentAway = new();
    readonly float[] _heldFor = new float[4];
    readonly float[] _repeatAt = new float[4];
    GameObject? _focused;
    bool _focusGuessed;
    long _candidatesFor = -1;

    /// <summary>The widget the keys and the pad act on, or null when the screen has none.</summary>
    public GameObject? FocusedObject => _focused is { IsDestroyed: false } f ? f : null;

    /// <summary>Whether the focus ring is drawn: false after the mouse moves, true again at the next key or pad press.</summary>
    public bool FocusRingVisible { get; private set; } = true;

    /// <summary>
    /// Set while a screen listens for a key of its own (a controls page waiting for the key to bind): the arrows, Enter,
    /// Space and the pad neither move the focus nor press it.
    /// </summary>
    public bool NavigationKeysHeldBack { get; set; }

    /// <summary>Moves the focus one step as a key would; false when nothing lies that way (a slider may take left and right instead).</summary>
    public bool Navigate(UiNavDirection direction)
    {
        Layout();
        FocusRingVisible = true;
        if (!EnsureFocus()) return false;
        var current = Widget(_focused!);
        if (direction is UiNavDirection.Left or UiNavDirection.Right && current is not null
            && current.FocusAdjust(direction == UiNavDirection.Left ? -1 : 1))
            return true;
        var next = Neighbour(_focused!, direction);
        if (next is null) return false;
        var from = _focused!;
        SetFocus(next, guessed: false);
        if (direction is UiNavDirection.Left or UiNavDirection.Right && ChoiceOf(from) is { } group && ChoiceOf(next) == group)
            Widget(next)?.FocusAccept();
        return true;
    }

    /// <summary>Presses the focused widget as Enter would; false when nothing is focused.</summary>
    public bool AcceptFocused()
    {
        Layout();
        FocusRingVisible = true;
        if (!EnsureFocus()) return false;
        var widget = Widget(_focused!);
        if (widget is null) return false;
        try { widget.FocusAccept(); }
        catch (Exception e) { _runtime.ReportException(e, $"pressing '{_focused!.Name}'"); }
        return true;
    }

    /// <summary>
    /// The widgets the navigation can focus now that cannot be reached from the focused one by moving it (all of
    /// them but the focus when the focus is missing): a screen whose every widget is reachable answers an empty list.
    /// </summary>
    public List<GameObject> UnreachableByNavigation()
    {
        Layout();
        RefreshCandidates();
        var all = _candidates.Select(c => c.Rect.GameObject).ToList();
        if (!EnsureFocus()) return all;
        var seen = new HashSet<GameObject> { _focused! };
        var queue = new Queue<GameObject>();
        queue.Enqueue(_focused!);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            for (int d = 0; d < 4; d++)
            {
                var dir = (UiNavDirection)d;
                // A slider spends left and right on its value, so the navigation never leaves it that way.
                if (dir is UiNavDirection.Left or UiNavDirection.Right && Widget(at) is UiSlider) continue;
                if (Neighbour(at, dir) is { } next && seen.Add(next)) queue.Enqueue(next);
            }
        }
        return all.Where(g => !seen.Contains(g)).ToList();
    }

    // ---- per frame ----

    /// <summary>After the pointer: keeps the focus on a widget that can take it, then acts on the keys and the pad.</summary>
    void UpdateFocus()
    {
        var input = _runtime.Input;
        // A mouse that moves over two frames running, or any press of the pointer, hides the ring. One jump alone is
        // the window learning where the pointer already was (as it opens), not a player reaching for the mouse.
        bool moved = input.MouseDelta != Vector2.Zero;
        if ((moved && _mouseMoved) || input.GetMouseButtonDown(0) || TouchBegan(input)) FocusRingVisible = false;
        _mouseMoved = moved;

        Refocus();
        if (NavigationKeysHeldBack) return;

        float dt = _runtime.Time.UnscaledDeltaTime;
        for (int d = 0; d < 4; d++)
        {
            var dir = (UiNavDirection)d;
            if (!DirectionHeld(input, dir)) { _heldFor[d] = 0; continue; }
            bool fire = _heldFor[d] == 0;
            _heldFor[d] += MathF.Max(dt, 1e-4f);
            if (fire) _repeatAt[d] = RepeatDelay;
            else if (_heldFor[d] >= _repeatAt[d]) { fire = true; _repeatAt[d] += RepeatInterval; }
            if (fire && Candidates().Count > 0) Navigate(dir);
        }
        if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButtons.A)) && Candidates().Count > 0)
            AcceptFocused();
    }

    bool _mouseMoved;

    static bool TouchBegan(InputState input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++) if (touches[i].Phase == TouchPhase.Began) return true;
        return false;
    }

    static bool DirectionHeld(InputState input, UiNavDirection d)
    {
        var stick = input.PadLeftStick;
        return d switch
        {
            UiNavDirection.Up => input.GetKey(Key.Up) || input.GetKey(Key.W) || input.GetPadButton(PadButtons.DPadUp) || stick.Y > StickThreshold,
            UiNavDirection.Down => input.GetKey(Key.Down) || input.GetKey(Key.S) || input.GetPadButton(PadButtons.DPadDown) || stick.Y < -StickThreshold,
            UiNavDirection.Left => input.GetKey(Key.Left) || input.GetKey(Key.A) || input.GetPadButton(PadButtons.DPadLeft) || stick.X < -StickThreshold,
            _ => input.GetKey(Key.Right) || input.GetKey(Key.D) || input.GetPadButton(PadButtons.DPadRight) || stick.X > StickThreshold,
        };
    }

    /// <summary>The pointer pressed a widget: the focus goes there too (the ring stays hidden while the mouse is in use).</summary>
    void FocusFromPointer(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<IUiPointerHandler>() is null) continue;
            if (t.GameObject.GetComponent<IUiFocusable>() is { Focusable: true }) SetFocus(t.GameObject, guessed: false);
            return;
        }
    }

    bool EnsureFocus()
    {
        if (_focused is null || _focused.IsDestroyed || !IsCandidate(_focused)) Refocus();
        return _focused is not null;
    }

    /// <summary>
    /// Finds the focus a screen should have. A focus that is covered (a dialog opened over it) or went away (its page
    /// closed) is remembered; the newest remembered focus that can take the focus again gets it back, waiting a moment
    /// for one that is still fading in. Otherwise the screen's main action gets it, else its largest widget (the first
    /// in reading order among equals); a focus guessed that way gives way to a main action that shows up later.
    /// </summary>
    void Refocus()
    {
        var old = _focused is { IsDestroyed: false } f ? f : null;
        bool valid = old is not null && IsCandidate(old);
        if (valid && !_focusGuessed) return;
        GameObject? replacement = null;
        if (!valid)
        {
            if (old is not null && !old.ActiveInHierarchy) replacement = TakingThePlaceOf(old);
            if (old is not null) Remember(old);
            if (_focused is not null) _lostAt = _runtime.Time.RealTime;
            _focused = null;
        }
        for (int i = _history.Count - 1; i >= 0; i--)
        {
            var past = _history[i];
            if (past.IsDestroyed) { _history.RemoveAt(i); _wentAway.Remove(past); continue; }
            if (past == _focused) continue;
            if (IsCandidate(past))
            {
                DropHistoryFrom(i);
                _focused = past;
                _focusGuessed = false;
                return;
            }
            if (!past.ActiveInHierarchy && TakingThePlaceOf(past) is { } successor)
            {
                DropHistoryFrom(i);
                _focused = successor;
                _focusGuessed = false;
                return;
            }
            // A page coming back fades in from transparent: its old focus is waited for rather than passed over.
            if (FadingIn(past) && _runtime.Time.RealTime - _lostAt < PendingSeconds) return;
        }
        if (replacement is not null)
        {
            _focused = replacement;
            _focusGuessed = false;
            return;
        }
        var list = Candidates();
        GameObject? first = null, largest = null;
        float largestArea = -1;
        Vector2 largestAt = default;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var (rect, widget) = list[i];
            if (widget.FocusFirst) { first ??= rect.GameObject; continue; }
            var r = rect.ScreenRect;
            float area = r.Width * r.Height;
            bool better = area > largestArea + 1 || (MathF.Abs(area - largestArea) <= 1 && ReadsBefore(r.Center, largestAt));
            if (better) { largest = rect.GameObject; largestArea = area; largestAt = r.Center; }
        }
        if (valid)
        {
            // A guessed focus stays until the screen's main action can take the focus.
            if (first is not null && first != old) { _focused = first; _focusGuessed = false; }
            return;
        }
        _focused = first ?? largest;
        _focusGuessed = _focused is not null && first is null;
    }

    /// <summary>
    /// The widget shown where a focus that was switched off stood, in the same group (its parent or the widget it lay
    /// on): Buy giving way to Play, a lock's unlock button to the button it locked.
    /// </summary>
    GameObject? TakingThePlaceOf(GameObject gone)
    {
        if (gone.GetComponent<UiRect>() is not { } rect) return null;
        var at = rect.ScreenRect.Center;
        var parent = gone.Transform.Parent;
        var list = Candidates();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var go = list[i].Rect.GameObject;
            if (!list[i].Rect.ScreenRect.Contains(at)) continue;
            if (go.Transform.Parent == parent || gone.Transform.IsChildOf(go.Transform)) return go;
        }
        return null;
    }

    /// <summary>How long a remembered focus that is fading in is waited for.</summary>
    const double PendingSeconds = 1.0;

    double _lostAt = double.NegativeInfinity;

    bool FadingIn(GameObject go) =>
        _wentAway.Contains(go) && go.ActiveInHierarchy && go.GetComponent<UiRect>() is { } r && r.LayoutFrame == _layoutCount && r.ChainAlpha <= 0.001f;

    static bool ReadsBefore(Vector2 a, Vector2 b) => MathF.Abs(a.Y - b.Y) > 2 ? a.Y < b.Y : a.X < b.X;

    /// <summary>Forgets the remembered focuses from index <paramref name="i"/> on (the one restored and every newer one).</summary>
    void DropHistoryFrom(int i)
    {
        for (int k = i; k < _history.Count; k++) _wentAway.Remove(_history[k]);
        _history.RemoveRange(i, _history.Count - i);
    }

    void Remember(GameObject go)
    {
        _history.Remove(go);
        _history.Add(go);
        if (!go.ActiveInHierarchy) _wentAway.Add(go);
        else _wentAway.Remove(go);
        if (_history.Count > HistoryLimit)
        {
            _wentAway.Remove(_history[0]);
            _history.RemoveAt(0);
        }
    }

    void SetFocus(GameObject go, bool guessed)
    {
        if (_focused == go) { _focusGuessed &= guessed; return; }
        _focused = go;
        _focusGuessed = guessed;
    }

    // ---- candidates ----

    /// <summary>This frame's focusable widgets, in draw order (computed once per layout).</summary>
    List<(UiRect Rect, IUiFocusable Widget)> Candidates()
    {
        if (_candidatesFor != _layoutCount) RefreshCandidates();
        return _candidates;
    }

    void RefreshCandidates()
    {
        _candidatesFor = _layoutCount;
        _candidates.Clear();
        for (int i = 0; i < _focusables.Count; i++)
            if (IsCandidate(_focusables[i].Rect, _focusables[i].Widget)) _candidates.Add(_focusables[i]);
    }

    bool IsCandidate(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return false;
        for (int i = 0; i < _focusables.Count; i++)
            if (_focusables[i].Rect.GameObject == go) return IsCandidate(_focusables[i].Rect, _focusables[i].Widget);
        return false;
    }

    bool IsCandidate(UiRect rect, IUiFocusable widget)
    {
        var go = rect.GameObject;
        if (rect.LayoutFrame != _layoutCount || rect.ChainAlpha <= 0.001f || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        if (!widget.Focusable || !widget.TakesFocusInput || IsCovered(go)) return false;
        return ShownPart(rect) is { } shown && HitTestLaidOut(shown.Center)?.GetComponentInParent<IUiPointerHandler>() == widget;
    }

    /// <summary>The part of a widget on the screen and inside its clip, or null when none of it shows.</summary>
    RectF? ShownPart(UiRect rect)
    {
        var shown = rect.ScreenRect.Intersect(new RectF(0, 0, _runtime.Screen.Width, _runtime.Screen.Height));
        if (rect.Clip is { } clip) shown = shown.Intersect(clip);
        return shown.Width > 0 && shown.Height > 0 ? shown : null;
    }

    IUiFocusable? Widget(GameObject go)
    {
        for (int i = 0; i < _focusables.Count; i++) if (_focusables[i].Rect.GameObject == go) return _focusables[i].Widget;
        return null;
    }

    static string? ChoiceOf(GameObject go) => go.GetComponent<UiNavigation>() is { Enabled: true, Choice: { Length: > 0 } c } ? c : null;

    // ---- geometry ----

    /// <summary>
    /// The widget the focus goes to from <paramref name="from"/>: the one its navigation names that way if it can take
    /// the focus, else the nearest whose centre lies that way, preferring those in line with it (their spans across
    /// the direction overlap) and, among those, the closest edge.
    /// </summary>
    GameObject? Neighbour(GameObject from, UiNavDirection d)
    {
        if (from.GetComponent<UiNavigation>() is { Enabled: true } nav && nav.Towards(d) is { } named && IsCandidate(named)) return named;
        var fromRect = from.GetComponent<UiRect>();
        if (fromRect is null) return null;
        var a = ShownPart(fromRect) ?? fromRect.ScreenRect;
        var list = Candidates();
        GameObject? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i].Rect.GameObject;
            if (go == from) continue;
            var b = ShownPart(list[i].Rect) ?? list[i].Rect.ScreenRect;
            float score = Score(a, b, d);
            if (score < bestScore) { bestScore = score; best = go; }
        }
        return best;
    }

    /// <summary>How far <paramref name="b"/> lies from <paramref name="a"/> going <paramref name="d"/>; MaxValue when it is not that way.</summary>
    internal static float Score(RectF a, RectF b, UiNavDirection d)
    {
        bool horizontal = d is UiNavDirection.Left or UiNavDirection.Right;
        float sign = d is UiNavDirection.Right or UiNavDirection.Down ? 1 : -1;
        float along = ((horizontal ? b.Center.X - a.Center.X : b.Center.Y - a.Center.Y)) * sign;
        if (along <= 1f) return float.MaxValue;
        float gap = horizontal
            ? (sign > 0 ? b.X - a.Right : a.X - b.Right)
            : (sign > 0 ? b.Y - a.Bottom : a.Y - b.Bottom);
        gap = MathF.Max(0, gap);
        float crossGap = horizontal
            ? MathF.Max(0, MathF.Max(b.Y - a.Bottom, a.Y - b.Bottom))
            : MathF.Max(0, MathF.Max(b.X - a.Right, a.X - b.Right));
        float crossCentre = MathF.Abs(horizontal ? b.Center.Y - a.Center.Y : b.Center.X - a.Center.X);
        // Out of line, only what lies more that way than aside counts: a key moves along its direction, not across.
        if (crossGap > 0 && along < crossCentre * 0.5f) return float.MaxValue;
        return gap + along * 0.1f + crossGap * 3f + crossCentre * 0.3f + (crossGap > 0 ? 40f : 0f);
    }

    // ---- the ring ----

    /// <summary>Bright band with a dark band either side, so that the ring reads on light and dark backgrounds alike.</summary>
    static readonly Color RingBright = Color.FromHex("#FFE14D"), RingDark = new(0.04f, 0.05f, 0.08f, 0.85f);

    void EmitFocusRing(UiDrawList list)
    {
        if (!FocusRingVisible || _focused is not { IsDestroyed: false } go || !go.ActiveInHierarchy) return;
        var rect = go.GetComponent<UiRect>();
        if (rect is null || rect.LayoutFrame != _layoutCount || rect.ChainAlpha <= 0.001f) return;
        var atlas = UiAtlas.Shared;
        var outline = atlas.Get("outline");
        float s = rect.ScreenScale;
        var r = rect.ScreenRect;
        // The outline sprite's stroke lies 2–6 texels in from its edge: grown by g, it covers g−2 … g−6 outside the widget.
        void Band(float grow, Color color)
        {
            float g = grow * s;
            var at = new RectF(r.X - g, r.Y - g, r.Width + 2 * g, r.Height + 2 * g);
            EmitImage(list, atlas.Texture, outline.Source, at, color, outline.Border, s, 0, null, skipCentre: true);
        }
        Band(12, RingDark);
        Band(5, RingDark);
        Band(9, RingBright);
    }
}
