using Backcountry.Engine.Rendering;

namespace Backcountry.Engine.UI;

/// <summary>
/// A bar filled from the left (or from the bottom) to <see cref="Value"/> 0–1, drawn as a rounded track and a
/// rounded fill. <see cref="OnChange"/> runs with the new value whenever the value changes.
/// </summary>
public class UiProgressBar : UiGraphic
{
    float _value;

    public readonly CallbackList<float> OnChange = new();
    public string TrackSprite = "rounded";
    public string FillSprite = "rounded";
    public Color TrackColor = new(0, 0, 0, 0.35f);
    public Color FillColor = Color.FromHex("#F28C28");
    public bool Vertical;
    /// <summary>Reference pixels between the track's edge and the fill.</summary>
    public float FillInset = 3f;
    /// <summary>Reference pixels per atlas texel of the rounded corners.</summary>
    public float BorderScale = 0.3f;

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
            if (v == _value) return;
            _value = v;
            OnChange.Invoke(v);
        }
    }

    /// <summary>Sets the value without running <see cref="OnChange"/>.</summary>
    public void SetValueWithoutNotify(float value) => _value = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);

    internal override void Emit(UiSystem ui, UiDrawList list, UiRect rect, Color tint)
    {
        var atlas = UiAtlas.Shared;
        var r = rect.ScreenRect;
        var track = atlas.Get(TrackSprite);
        float k = BorderScale * rect.ScreenScale;
        ui.EmitImage(list, atlas.Texture, track.Source, r, TrackColor * Color * tint, track.Border, k, 0, rect.Clip);
        float inset = FillInset * rect.ScreenScale;
        var inner = new RectF(r.X + inset, r.Y + inset, MathF.Max(0, r.Width - 2 * inset), MathF.Max(0, r.Height - 2 * inset));
        if (_value > 0 && inner.Width > 0 && inner.Height > 0)
        {
            var fillRect = Vertical
                ? new RectF(inner.X, inner.Bottom - inner.Height * _value, inner.Width, inner.Height * _value)
                : inner with { Width = inner.Width * _value };
            var fill = atlas.Get(FillSprite);
            ui.EmitImage(list, atlas.Texture, fill.Source, fillRect, FillColor * Color * tint, fill.Border, k, 0, rect.Clip);
        }
        EmitExtras(ui, list, rect, tint, inner);
    }

    /// <summary>Slider thumb and the like, drawn over the fill.</summary>
    internal virtual void EmitExtras(UiSystem ui, UiDrawList list, UiRect rect, Color tint, RectF inner) { }
}
