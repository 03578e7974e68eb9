using System.Numerics;
using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.UI;

/// <summary>
/// A progress bar the player drags: pressing anywhere on it sets the value under the pointer and dragging follows it.
/// <see cref="UiProgressBar.OnChange"/> runs on every change. With <see cref="Steps"/> ≥ 2 the value snaps to that many
/// evenly spaced values.
/// </summary>
public sealed class UiSlider : UiProgressBar, IUiPointerHandler, IUiFocusable
{
    public string ThumbSprite = "circle";
    public Color ThumbColor = Color.White;
    /// <summary>Thumb diameter as a multiple of the bar's thickness.</summary>
    public float ThumbScale = 1.6f;
    public int Steps;
    public bool Interactable = true;
    /// <summary>Whether the keyboard and the pad can focus the slider; left and right then move it a step.</summary>
    public bool Focusable = true;
    public bool FocusFirst;
    /// <summary>How far one press of left or right moves a slider without <see cref="Steps"/>.</summary>
    public float KeyStep = 0.1f;

    protected internal override void Awake()
    {
        UiRect.Of(GameObject);
        if (GameObject.GetComponent<UiHitArea>() is null) GameObject.AddComponent<UiHitArea>().Padding = 8;
    }

    bool IUiFocusable.Focusable => Focusable;
    bool IUiFocusable.FocusFirst => FocusFirst;
    bool IUiFocusable.TakesFocusInput => Interactable && IsActiveAndEnabled && GameObject.GetComponent<UiHitArea>() is { IsActiveAndEnabled: true };
    void IUiFocusable.FocusAccept() { }

    bool IUiFocusable.FocusAdjust(int step)
    {
        if (!Interactable || !IsActiveAndEnabled) return true;
        float delta = Steps >= 2 ? 1f / (Steps - 1) : KeyStep;
        float v = Math.Clamp(Value + step * delta, 0, 1);
        if (Steps >= 2) v = MathF.Round(v * (Steps - 1)) / (Steps - 1);
        Value = v;
        return true;
    }

    void IUiPointerHandler.OnPointerDown(Vector2 screen) => Follow(screen);
    void IUiPointerHandler.OnPointerDrag(Vector2 screen) => Follow(screen);
    void IUiPointerHandler.OnPointerUp(Vector2 screen, bool releasedOver) { }

    void Follow(Vector2 screen)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        var r = Rect.ScreenRect;
        float inset = FillInset * Rect.ScreenScale;
        float v = Vertical
            ? (r.Bottom - inset - screen.Y) / MathF.Max(1, r.Height - 2 * inset)
            : (screen.X - r.X - inset) / MathF.Max(1, r.Width - 2 * inset);
        v = Math.Clamp(v, 0, 1);
        if (Steps >= 2) v = MathF.Round(v * (Steps - 1)) / (Steps - 1);
        Value = v;
    }

    internal override void EmitExtras(UiSystem ui, UiDrawList list, UiRect rect, Color tint, RectF inner)
    {
        var atlas = UiAtlas.Shared;
        var thumb = atlas.Get(ThumbSprite);
        var r = rect.ScreenRect;
        float d = (Vertical ? r.Width : r.Height) * ThumbScale;
        var c = Vertical ? new Vector2(r.Center.X, inner.Bottom - inner.Height * Value) : new Vector2(inner.X + inner.Width * Value, r.Center.Y);
        var shadow = atlas.Get("circle");
        ui.EmitImage(list, atlas.Texture, shadow.Source, new RectF(c.X - d / 2, c.Y - d / 2 + d * 0.08f, d, d), new Color(0, 0, 0, 0.3f) * tint, 0, 1, 0, rect.Clip);
        ui.EmitImage(list, atlas.Texture, thumb.Source, new RectF(c.X - d / 2, c.Y - d / 2, d, d), ThumbColor * Color * tint, thumb.Border, 1, 0, rect.Clip);
    }
}
