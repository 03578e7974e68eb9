using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.UI;

/// <summary>Anchor presets for <see cref="UiRect.Place"/>: where on the parent the widget is pinned.</summary>
public enum UiAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// The layout of one UI object, in reference pixels of the 1280 × 720 canvas, y down, (0,0) the parent's top-left.
/// <see cref="AnchorMin"/>/<see cref="AnchorMax"/> pick a box on the parent (0–1 each way); the widget's size is that
/// box's size plus <see cref="Size"/>, and its <see cref="Pivot"/> sits at <see cref="Position"/> from the anchor box's
/// point under the pivot. Point anchors (min = max) therefore give a fixed-size widget; stretched anchors with a
/// negative size give insets. The transform's local scale X/Y scales the widget and its children about the pivot.
/// <see cref="Color"/> tints this object's graphics (not its children; a <see cref="UiPanel"/> does that).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from its anchor point, reference pixels.</summary>
    public Vector2 Position;
    /// <summary>Added to the anchor box's size; the plain size for point anchors. Reference pixels.</summary>
    public Vector2 Size = new(100, 100);
    /// <summary>Draw order among siblings: higher depths draw later (on top); equal depths keep sibling order.</summary>
    public int Depth;
    /// <summary>Tint of this object's graphics, alpha included.</summary>
    public Color Color = Color.White;
    /// <summary>Rotation of this object's images about their centre, degrees clockwise (hit areas stay upright).</summary>
    public float RotationDegrees;

    // Filled by the UI system's layout pass each time it runs.
    internal RectF ScreenRect;
    internal float ScreenScale = 1f;
    internal float PanelAlpha = 1f;
    internal RectF? Clip;
    internal long LayoutFrame = -1;
    /// <summary>Extra scale for feedback (a pressed button shrinks a little); not part of the transform.</summary>
    internal float FeedbackScale = 1f;

    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }

    public float Width { get => Size.X; set => Size = Size with { X = value }; }
    public float Height { get => Size.Y; set => Size = Size with { Y = value }; }

    /// <summary>The rectangle in window pixels from the latest layout (the UI system lays out every frame).</summary>
    public RectF ScreenRectangle => ScreenRect;

    /// <summary>Pins the widget at an anchor preset with a fixed size; the pivot follows the anchor.</summary>
    public UiRect Place(UiAnchor anchor, Vector2 position, Vector2 size)
    {
        var a = AnchorPoint(anchor);
        AnchorMin = AnchorMax = Pivot = a;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent, leaving <paramref name="inset"/> reference pixels on every side.</summary>
    public UiRect Stretch(float inset = 0) => Stretch(inset, inset, inset, inset);

    public UiRect Stretch(float left, float top, float right, float bottom)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        Position = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    public static Vector2 AnchorPoint(UiAnchor anchor) => anchor switch
    {
        UiAnchor.TopLeft => new(0, 0), UiAnchor.Top => new(0.5f, 0), UiAnchor.TopRight => new(1, 0),
        UiAnchor.Left => new(0, 0.5f), UiAnchor.Center => new(0.5f, 0.5f), UiAnchor.Right => new(1, 0.5f),
        UiAnchor.BottomLeft => new(0, 1), UiAnchor.Bottom => new(0.5f, 1), _ => new(1, 1),
    };

    /// <summary>This rectangle inside a parent rectangle, both in the parent's reference units.</summary>
    internal RectF LocalRect(RectF parent)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ax1 = parent.X + AnchorMax.X * parent.Width, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = MathF.Max(0, ax1 - ax0 + Size.X), h = MathF.Max(0, ay1 - ay0 + Size.Y);
        float px = ax0 + (ax1 - ax0) * Pivot.X + Position.X, py = ay0 + (ay1 - ay0) * Pivot.Y + Position.Y;
        return new RectF(px - Pivot.X * w, py - Pivot.Y * h, w, h);
    }

    /// <summary>The UI rect of an object, added (and the object moved to the "UI" layer) when it has none.</summary>
    public static UiRect Of(GameObject go)
    {
        var r = go.GetComponent<UiRect>();
        if (r is not null) return r;
        go.Layer = Layers.UI;
        return go.AddComponent<UiRect>();
    }
}
