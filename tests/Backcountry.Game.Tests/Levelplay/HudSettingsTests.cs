/*
 * Checks that the display settings change a running HUD and store the choice. Open builds a small
 * scene holding the settings component, a damage label and a gate material, and hands these to the
 * test with the runtime. The tests click the settings' methods and read colours, marks, labels and
 * preferences back; a new palette needs one more frame to show, a new text size does not.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Shared;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>The display settings of both flows: the colour-safe palette and the text size, stored and applied live.</summary>
public class HudSettingsTests
{
    /// <summary>
    /// The label's colour as built, which switching the palette off has to bring back.
    /// </summary>
    static readonly Color Built = Color.FromHex("#E5484D");

    static Runtime Open(TempDataFolder dir, out HudSettings settings, out UiLabel damage, out Material gate)
    {
        var rt = NewRuntime(dir.Path);
        // Locals carry the objects out, because a lambda cannot capture out parameters. They stay
        // null until the frames below have run the scene's builder, so the out values are assigned
        // only after that.
        HudSettings? made = null;
        UiLabel? label = null;
        Material? material = null;
        rt.Scenes.Register("HudFixture", s =>
        {
            var canvas = UiKit.Canvas(s).Transform;
            made = s.Create("Display").AddComponent<HudSettings>();
            made.colorSafeMark = s.Create("colorSafeMark");
            made.textSizeLabel = UiKit.Label(canvas, "TextSize", "", default, new(200, 40), 20);
            label = UiKit.Label(canvas, "Damage", "-50", default, new(400, 60), 40);
            // Set before the label gets its role, so that this is the look to restore. The half
            // alpha shows that a repaint changes the colour but keeps the transparency.
            label.Color = Built.WithAlpha(0.5f);
            HudColorKit.Widget(label, HudRole.Danger, 40);
            var ring = s.Create("Ring");
            material = new Material("GateRing", Color.FromHex("#3CF0FF"));
            HudColorKit.Object(ring, material, HudRole.Gate);
        });
        rt.Scenes.Load("HudFixture");
        rt.RunFrames(2);
        (settings, damage, gate) = (made!, label!, material!);
        return rt;
    }

    [Fact]
    public void ColorSafe_RepaintsRolesWithTheirMarks_OnTheNextFrame_AndOffRestoresTheBuiltLook()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, out var settings, out var damage, out var gate);
        // The fixture creates no object of this name; it comes with the label's role and starts
        // hidden, hence the search that includes inactive objects.
        var mark = rt.FindIncludingInactive("DamageMark")!;
        Assert.False(mark.ActiveSelf);

        settings.ClickColorSafe();
        rt.RunFrames(1);
        Assert.Equal(1, PrefKeys.ColorSafe.Read(rt.Prefs));
        Assert.True(rt.FindIncludingInactive("colorSafeMark")!.ActiveSelf);
        Assert.Equal(HudPalette.Of(HudRole.Danger, safe: true).WithAlpha(0.5f), damage.Color);
        Assert.Equal(HudPalette.Of(HudRole.Gate, safe: true), gate.Color);
        Assert.True(mark.ActiveSelf);

        settings.ClickColorSafe();
        rt.RunFrames(1);
        Assert.Equal(Built.WithAlpha(0.5f), damage.Color);
        Assert.Equal(Color.FromHex("#3CF0FF"), gate.Color);
        Assert.False(mark.ActiveSelf);
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void TextSize_CyclesThroughTheOfferedScales_StoringEachAndShowingIt()
    {
        using var dir = new TempDataFolder();
        using var rt = Open(dir, out var settings, out _, out _);
        var label = rt.Find("TextSize")!.GetComponent<UiLabel>()!;
        Assert.Equal("Text 100 %", label.Text);
        // Starting from 100 %, three clicks give 125, 150 and then 100 again, so the last row
        // proves that the cycle wraps.
        foreach (var (stored, shown) in new[] { (1.25f, "Text 125 %"), (1.5f, "Text 150 %"), (1f, "Text 100 %") })
        {
            settings.ClickTextSize();
            Assert.Equal(stored, PrefKeys.TextScale.Read(rt.Prefs));
            Assert.Equal(stored, rt.Ui.TextScale);
            Assert.Equal(shown, label.Text);
        }
    }
}
