using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Content;

/// <summary>The few widgets the start-up and hub screens are made of, in one look: dark panels, orange buttons, white text.</summary>
static class ScreenWidgets
{
    public static readonly Color Accent = Color.FromHex("#F28C28");
    public static readonly Color Ink = Color.FromHex("#1E2A23");
    public static readonly Color Paper = Color.FromHex("#F4EFE6");

    public static GameObject Sprite(Scene scene, string name, Transform parent, string sprite, Color color)
    {
        var go = scene.Create(name, parent);
        go.Layer = Layers.UI;
        var s = go.AddComponent<UiSprite>();
        s.SpriteName = sprite;
        s.Color = color;
        return go;
    }

    public static UiLabel Label(Scene scene, string name, Transform parent, string text, float size, string font = "regular", Color? color = null)
    {
        var go = scene.Create(name, parent);
        go.Layer = Layers.UI;
        var l = go.AddComponent<UiLabel>();
        l.Text = text;
        l.FontSize = size;
        l.Font = font;
        l.Color = color ?? Color.White;
        return l;
    }

    /// <summary>A rounded button with a centred caption; <paramref name="onClick"/> is bound here.</summary>
    public static UiButton Button(Scene scene, string name, Transform parent, string caption, Action onClick, Vector2 size, Color? fill = null)
    {
        var go = Sprite(scene, name, parent, "rounded", fill ?? Accent);
        UiRect.Of(go).Size = size;
        var b = go.AddComponent<UiButton>();
        b.OnClick.Add(onClick);
        var text = Label(scene, "Caption", go.Transform, caption, 26, "bold", Ink);
        UiRect.Of(text.GameObject).Stretch(8);
        return b;
    }

    public static UiProgressBar ProgressBar(Scene scene, string name, Transform parent, Vector2 size)
    {
        var go = scene.Create(name, parent);
        go.Layer = Layers.UI;
        var bar = go.AddComponent<UiProgressBar>();
        UiRect.Of(go).Size = size;
        bar.FillColor = Accent;
        return bar;
    }

    /// <summary>A full-screen background: a vertical gradient from a dusk sky to the forest floor.</summary>
    public static void Background(Scene scene, Transform canvas)
    {
        var sky = Sprite(scene, "Background", canvas, "white", Color.FromHex("#2F4A3A"));
        UiRect.Of(sky).Stretch();
        var glow = Sprite(scene, "BackgroundGlow", sky.Transform, "gradient", Color.FromHex("#0E1712").WithAlpha(0.85f));
        UiRect.Of(glow).Stretch();
    }

    /// <summary>A dimmed full-screen layer with a centred rounded box; returns the box.</summary>
    public static GameObject Dialog(Scene scene, GameObject panel, Vector2 size)
    {
        panel.Layer = Layers.UI;
        UiRect.Of(panel).Stretch();
        var dim = Sprite(scene, "Dim", panel.Transform, "white", new Color(0, 0, 0, 0.6f));
        UiRect.Of(dim).Stretch();
        dim.AddComponent<UiHitArea>(); // the dim layer catches clicks meant for what lies under the dialog
        var box = Sprite(scene, "Box", panel.Transform, "rounded", Paper);
        UiRect.Of(box).Size = size;
        return box;
    }
}
