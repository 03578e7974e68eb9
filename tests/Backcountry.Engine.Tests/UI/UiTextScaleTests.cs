using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Tests.UI;

/// <summary>The text-scale preference: labels grow towards it only as far as their text still fits their rects.</summary>
public class UiTextScaleTests
{
    /// <summary>The drawn font size of one label at <paramref name="scale"/>, over its size at scale 1.</summary>
    static float GrowthAt(float scale, string text, Vector2 box, bool wrap = false)
    {
        using var f = new UiFixture();
        var go = f.Scene.Create("Label", f.Canvas.Transform);
        UiRect.Of(go).Place(UiAnchor.TopLeft, new Vector2(100, 100), box);
        var label = go.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = 20;
        label.Wrap = wrap;
        var list = new UiDrawList();
        f.Rt.Ui.BuildDrawList(list);
        float designed = list.Commands.Single(c => c.Kind == UiDrawKind.Text).FontSize;
        f.Rt.Prefs.SetFloat(UiSystem.TextScaleKey, scale);
        f.Rt.Ui.BuildDrawList(list);
        return list.Commands.Single(c => c.Kind == UiDrawKind.Text).FontSize / designed;
    }

    // The estimating measurer: a line is 0.55 × size wide per character and 1.2 × size high (0.9 of it must fit).
    [Theory]
    [InlineData(1.5f, 300f, 60f, 1.5f)]      // room to spare: the full scale
    [InlineData(1.25f, 300f, 60f, 1.25f)]
    [InlineData(1.5f, 70f, 60f, 1.273f)]     // the width stops it: 5 × 0.55 × s ≤ 70
    [InlineData(1.5f, 300f, 24f, 1.111f)]    // the height stops it: 1.08 × s ≤ 24
    [InlineData(1.5f, 40f, 60f, 1f)]         // already too wide at 100 %: never smaller than designed
    [InlineData(3f, 300f, 60f, 1.5f)]        // a stored scale beyond the range is held to 150 %
    [InlineData(0.5f, 300f, 60f, 1f)]
    [InlineData(float.NaN, 300f, 60f, 1f)]
    public void Label_GrowsTowardsTheTextScale_OnlyAsFarAsItFitsItsRect(float scale, float width, float height, float expected)
    {
        Assert.Equal(expected, GrowthAt(scale, "Chase", new Vector2(width, height)), 2);
    }

    [Fact]
    public void WrappedLabel_GrowsOnlyWhileItsLinesFitTheHeight()
    {
        // "one two three" at 20: 39.6 + 5.5 + 39.6 … two lines of 120 px; at 30 three lines of 32.4 px, more than 80.
        float growth = GrowthAt(1.5f, "one two three four", new Vector2(120, 80), wrap: true);
        Assert.InRange(growth, 1.01f, 1.49f);
        Assert.Equal(1.5f, GrowthAt(1.5f, "one two three four", new Vector2(400, 200), wrap: true), 2);
    }

    [Fact]
    public void SideBySideLabels_WithOverlappingRects_GrowWithoutRunningIntoEachOther()
    {
        using var f = new UiFixture();
        UiLabel Label(string name, string text, float x, float width, TextAlign align)
        {
            var go = f.Scene.Create(name, f.Canvas.Transform);
            UiRect.Of(go).Place(UiAnchor.TopLeft, new Vector2(x, 100), new Vector2(width, 40));
            var label = go.AddComponent<UiLabel>();
            (label.Text, label.FontSize, label.Align) = (text, 22, align);
            return label;
        }
        // The caption's rect reaches 16 px into the value's, as on a counter panel.
        Label("Caption", "Coin rings", 56, 160, TextAlign.Left);
        Label("Value", "0 / 26", 200, 100, TextAlign.Right);
        var list = new UiDrawList();
        f.Rt.Ui.BuildDrawList(list);
        float designed = list.Commands.First(c => c.Kind == UiDrawKind.Text).FontSize;
        f.Rt.Prefs.SetFloat(UiSystem.TextScaleKey, 1.5f);
        f.Rt.Ui.BuildDrawList(list);
        var measurer = new EstimatedTextMeasurer();
        var texts = list.Commands.Where(c => c.Kind == UiDrawKind.Text).ToDictionary(c => c.Text!);
        var caption = texts["Coin rings"];
        var value = texts["0 / 26"];
        float captionEnd = caption.Rect.X + measurer.Measure(caption.Text!, caption.FontSize, caption.Font).X;
        float valueStart = value.Rect.Right - measurer.Measure(value.Text!, value.FontSize, value.Font).X;
        Assert.True(captionEnd <= value.Rect.X + 0.5f, $"the caption ends at {captionEnd}, the value's rect starts at {value.Rect.X}");
        Assert.True(valueStart >= caption.Rect.Right - 0.5f, $"the value starts at {valueStart}, the caption's rect ends at {caption.Rect.Right}");
        // Both still grew: neither is held to its designed size.
        Assert.True(caption.FontSize > designed * 1.05f && value.FontSize > designed, $"{caption.FontSize}, {value.FontSize} over {designed}");
    }
}
