using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// A row of two volume sliders, music and sound effects, each under its caption: dragging one sets the mix's bus volume
/// at once and stores it (<see cref="SoundVolumes"/>); each shows the stored volume whenever the row is shown. The
/// on/off switches of the settings stay as they are; a slider sets how loud what is on plays.
/// </summary>
public sealed class VolumeSliders : Behaviour
{
    public UiSlider? musicSlider, effectsSlider;

    protected override void OnEnable() => Show();

    /// <summary>Sets both sliders to the stored volumes without storing anything.</summary>
    public void Show()
    {
        SoundVolumes.Apply(Runtime);
        musicSlider?.SetValueWithoutNotify(SoundVolumes.Music(Runtime));
        effectsSlider?.SetValueWithoutNotify(SoundVolumes.Effects(Runtime));
    }

    /// <summary>
    /// Builds the row centred at <paramref name="center"/> (<paramref name="width"/> wide, about 70 high): sliders
    /// "MusicVolume" and "EffectsVolume" side by side.
    /// </summary>
    public static VolumeSliders Build(Transform parent, Vector2 center, float width, UiAnchor anchor = UiAnchor.Top)
    {
        var row = UiKit.Node(parent, "VolumeSliders", center, new Vector2(width, 70), anchor);
        var sliders = row.AddComponent<VolumeSliders>();
        float half = width / 2f;
        sliders.musicSlider = Slider(row.Transform, "MusicVolume", SoundTexts.MusicVolume, new Vector2(half / 2f, 0), half - 40,
            v => SoundVolumes.SetMusic(sliders.Runtime, v));
        sliders.effectsSlider = Slider(row.Transform, "EffectsVolume", SoundTexts.EffectsVolume, new Vector2(half + half / 2f, 0), half - 40,
            v => SoundVolumes.SetEffects(sliders.Runtime, v));
        return sliders;
    }

    static UiSlider Slider(Transform row, string name, string captionKey, Vector2 at, float width, Action<float> changed)
    {
        var caption = UiKit.Label(row, name + "Caption", "", new Vector2(at.X, at.Y + 14), new Vector2(width, 28), 20, "bold", TextAlign.Center,
            UiKit.Palette.TextMuted);
        caption.Keyed(captionKey).ShrinkToFit = true;
        var go = UiKit.Node(row, name, new Vector2(at.X, at.Y + 50), new Vector2(width - 24, 16));
        var slider = go.AddComponent<UiSlider>();
        slider.TrackColor = new Color(1, 1, 1, 0.14f);
        slider.FillColor = UiKit.Palette.Primary;
        slider.ThumbScale = 2.1f;
        slider.SetValueWithoutNotify(1f);
        slider.OnChange.Add(changed);
        return slider;
    }
}
