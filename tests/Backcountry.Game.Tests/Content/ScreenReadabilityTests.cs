using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Dev;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Missions;
using Backcountry.Game.Tests.Missions;
using Hub = Backcountry.Game.Garage.Garage;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Content;

/// <summary>
/// What a player reads on the screens, checked on the draw list the backend gets: texts that keep apart and stay a
/// readable size, captions on a face they contrast with, controls that read on snow, and panels that do not let what
/// is under them show through.
/// </summary>
public class ScreenReadabilityTests
{
    /// <summary>The smallest text a player can read at 1280 × 720, in reference pixels.</summary>
    const float MinimumTextSize = 14f;

    /// <summary>Pixels kept free between two texts on one line, so that they do not read as one.</summary>
    const float MinimumGap = 4f;

    static List<UiDrawCommand> Draw(Runtime rt)
    {
        var list = new UiDrawList();
        rt.Ui.BuildDrawList(list);
        return list.Commands;
    }

    /// <summary>Where a one-line text's glyphs are drawn inside its rectangle, as the measurer sizes them.</summary>
    static RectF TextBox(Runtime rt, UiDrawCommand c)
    {
        if (c.Wrap) return c.Rect;
        var size = rt.Ui.TextMeasurer.Measure(c.Text!, c.FontSize, c.Font);
        float w = MathF.Min(size.X, c.Rect.Width), h = MathF.Min(size.Y, c.Rect.Height);
        float x = c.Align is TextAlign.Left or TextAlign.TopLeft or TextAlign.BottomLeft ? c.Rect.X
            : c.Align is TextAlign.Right or TextAlign.TopRight or TextAlign.BottomRight ? c.Rect.Right - w
            : c.Rect.X + (c.Rect.Width - w) / 2;
        return new RectF(x, c.Rect.Y + (c.Rect.Height - h) / 2, w, h);
    }

    /// <summary>Every pair of texts drawn too close on one line, and every text drawn below the readable size.</summary>
    static List<string> TextFaults(Runtime rt)
    {
        float scale = rt.Ui.Scale;
        var commands = Draw(rt);
        // A text under something opaque drawn later (a lock's price tag over a card's hint) is not seen at all.
        var texts = commands.Where((c, i) => c.Kind == UiDrawKind.Text && c.Color.A > 0.05f && !string.IsNullOrWhiteSpace(c.Text)
            && !HiddenUnder(commands, i, TextBox(rt, c).Center)).ToList();
        var faults = new List<string>();
        foreach (var t in texts)
            if (t.FontSize / scale < MinimumTextSize - 0.01f) faults.Add($"\"{t.Text}\" is drawn at {t.FontSize / scale:F1} px");
        for (int i = 0; i < texts.Count; i++)
        {
            var a = TextBox(rt, texts[i]);
            for (int j = i + 1; j < texts.Count; j++)
            {
                var b = TextBox(rt, texts[j]);
                bool sameLine = MathF.Abs(a.Center.Y - b.Center.Y) < 0.5f * MathF.Min(a.Height, b.Height);
                float gap = MathF.Max(b.X - a.Right, a.X - b.Right);
                if (sameLine && gap < MinimumGap * scale) faults.Add($"\"{texts[i].Text}\" and \"{texts[j].Text}\" are {gap / scale:F0} px apart");
            }
        }
        return faults;
    }

    static (Runtime rt, Hub hub) OpenHub(TempDataFolder dir)
    {
        var rt = NewRuntime(dir.Path);
        rt.Scenes.Load(MainHubScene.Name);
        rt.RunSeconds(1.5f);
        return (rt, rt.FindObjectOfType<Hub>()!);
    }

    [Fact]
    public void HubPages_AndMainMenu_DrawTheirTexts_ApartAndReadable()
    {
        using var dir = new TempDataFolder();
        var (rt, hub) = OpenHub(dir);
        using var _ = rt;
        var faults = new List<string>();
        void Page(string name, Action open)
        {
            open();
            rt.RunFrames(30);
            faults.AddRange(TextFaults(rt).Select(f => name + ": " + f));
        }
        Page("showroom", () => { });
        Page("destinations", hub.ClickPlayGame);
        Page("challenge", hub.ClickMode_Challange);
        Page("missions", () => { hub.Back_Page_03(); rt.RunFrames(30); hub.ClickMissions(); });
        Page("racecourses", () => { hub.Back_Page_04(); rt.RunFrames(30); hub.ClickRealMaps(); });
        rt.Scenes.Load(MainMenuScene.Name);
        rt.RunSeconds(1f);
        faults.AddRange(TextFaults(rt).Select(f => "main menu: " + f));
        Assert.Empty(faults);
    }

    [Fact]
    public void DestinationPage_HasNoTestDriveCard_ButTheTestTrackStillLoadsByName()
    {
        using var dir = new TempDataFolder();
        var (rt, hub) = OpenHub(dir);
        using var _ = rt;
        hub.ClickPlayGame();
        rt.RunFrames(30);
        Assert.Null(rt.FindIncludingInactive("TestDrive"));
        Assert.DoesNotContain(Draw(rt), c => c.Kind == UiDrawKind.Text && c.Text == "Test drive");
        Assert.True(rt.Scenes.Load(TestTrackScene.Name));
    }

    internal static bool HiddenUnder(List<UiDrawCommand> commands, int index, Vector2 p)
    {
        for (int i = index + 1; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind == UiDrawKind.Image && c.Rect.Contains(p) && AlphaAt(c, p) >= 0.95f) return true;
        }
        return false;
    }

    static float AlphaAt(UiDrawCommand c, Vector2 p) => TexelAt(c, p).A * c.Color.A;

    static Color TexelAt(UiDrawCommand c, Vector2 p)
    {
        if (c.Texture is not { } tex) return Color.White;
        // A nine-slice's middle is its source's middle; a stretched image maps the point across the source.
        float u = c.SliceBorder > 0 ? 0.5f : (p.X - c.Rect.X) / c.Rect.Width, v = c.SliceBorder > 0 ? 0.5f : (p.Y - c.Rect.Y) / c.Rect.Height;
        int x = Math.Clamp((int)(c.Source.X + u * c.Source.Width), 0, tex.Width - 1);
        int y = Math.Clamp((int)(c.Source.Y + v * c.Source.Height), 0, tex.Height - 1);
        return tex.GetPixel(x, y);
    }

    /// <summary>The colour a player sees at a point: every image under it blended in draw order over black.</summary>
    static Color SeenAt(List<UiDrawCommand> commands, int upTo, Vector2 p)
    {
        var seen = new Color(0, 0, 0, 1);
        for (int i = 0; i < upTo; i++)
        {
            var c = commands[i];
            if (c.Kind != UiDrawKind.Image || !c.Rect.Contains(p) || (c.Clip is { } clip && !clip.Contains(p))) continue;
            var colour = c.Color * TexelAt(c, p);
            float a = colour.A;
            seen = new Color(seen.R + (colour.R - seen.R) * a, seen.G + (colour.G - seen.G) * a, seen.B + (colour.B - seen.B) * a, 1);
        }
        return seen;
    }

    static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    [Fact]
    public void TuningButton_OnceBought_ShowsItsCaptionOnAFaceItContrastsWith()
    {
        using var dir = new TempDataFolder();
        var (rt, _) = OpenHub(dir);
        using var __ = rt;
        rt.Find("ClickTuning")!.GetComponent<Game.Garage.TuningPaidControl>()!.UnLock();
        rt.RunFrames(2);
        var commands = Draw(rt);
        int caption = commands.FindIndex(c => c.Kind == UiDrawKind.Text && c.Text == "Tuning");
        Assert.True(caption >= 0, "the Tuning caption is not drawn");
        var behind = SeenAt(commands, caption, commands[caption].Rect.Center);
        float ratio = Contrast(commands[caption].Color, behind);
        Assert.True(ratio >= 4.5f, $"the caption contrasts {ratio:F1}:1 with its face {behind}");
    }

    /// <summary>
    /// On snow (near white) each driving control's white or coloured face must stand on something dark: the backing
    /// under it or a rim round it, blended over the snow, must keep white at 4.5:1 or better.
    /// </summary>
    [Theory]
    [InlineData("direksiyonTexture")]
    [InlineData("gazSprite")]
    [InlineData("frenSprite")]
    [InlineData("vitesSprite")]
    public void DrivingControls_StandOnADarkBackingOrRim_ThatReadsOnSnow(string control)
    {
        using var f = new MissionFixture();
        f.Rt.RunFrames(2);
        var face = f.Rt.Find(control)!;
        var faceRect = UiRect.Of(face).ScreenRectangle;
        var commands = Draw(f.Rt);
        var snow = new Color(0.94f, 0.96f, 0.98f, 1);
        bool readable = commands.Any(c =>
        {
            if (c.Kind != UiDrawKind.Image || c.Color.A < 0.05f) return false;
            // Under the face or hugging its shape: over its centre, and not a speck beside it.
            bool around = c.Rect.Contains(faceRect.Center) && c.Rect.Width * c.Rect.Height >= 0.25f * faceRect.Width * faceRect.Height;
            if (!around) return false;
            var blended = new Color(snow.R + (c.Color.R - snow.R) * c.Color.A, snow.G + (c.Color.G - snow.G) * c.Color.A,
                snow.B + (c.Color.B - snow.B) * c.Color.A, 1);
            return Contrast(Color.White, blended) >= 4.5f;
        });
        Assert.True(readable, $"'{control}' has nothing dark enough under or round it to read on snow");
    }

    [Fact]
    public void CompletePanels_ShowNoStars_ThatNothingEarns()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir.Path);
        foreach (var scene in new[] { "GamePlyN", "T1_01" })
        {
            rt.Scenes.Load(scene);
            rt.RunFrames(3);
            var stars = rt.Scenes.AllObjects().Where(o => o.Name.StartsWith("Star_", StringComparison.Ordinal)).Select(o => o.Name).ToList();
            Assert.True(stars.Count == 0, $"{scene} still builds {string.Join(", ", stars)}");
        }
    }

    [Fact]
    public void MissionsOverTable_HidesTheNoticeStillUp_AndPauseHidesTheSpeedometer()
    {
        using var f = new MissionFixture(missions: 1);
        f.Gui.ClickPause();
        f.Rt.RunFrames(1);
        Assert.False(f.Rig.Speed.GameObject.ActiveInHierarchy, "the speedometer shows through the pause panel");
        f.Gui.ClickContunie();
        f.Rt.RunFrames(1);
        Assert.True(f.Rig.Speed.GameObject.ActiveInHierarchy);

        f.Gui.On_MissionError();
        f.Rt.RunFrames(5);
        Assert.True(f.Rt.Find("panel_MissionError") is { ActiveInHierarchy: true });
        f.Gui.CheckMissions();
        f.Rt.RunFrames(1);
        Assert.True(f.Rt.Find("_GUIPanel_MissionResult") is { ActiveInHierarchy: true });
        Assert.Null(f.Rt.Find("panel_MissionError"));
        Assert.False(f.Rig.Speed.GameObject.ActiveInHierarchy, "the speedometer shows through the result table");
    }

    [Fact]
    public void TrailerMap_TellsThePlayer_WhenATrailerIsRefusedBecauseTheVehicleFacesIntoIt()
    {
        using var dir = new TempDataFolder();
        using var rt = NewRuntime(dir.Path);
        rt.Scenes.Load("LandSpace_01");
        rt.RunSeconds(1.5f);
        var connector = rt.FindIncludingInactive("JointConnector_1")!.GetComponent<JointConnector>()!;
        var car = rt.FindWithTag("Player")!;
        var pin = car.Transform.FindDeep("JointPin")!.GameObject;
        // Turned to face back along the trailer's drawbar.
        car.Transform.Rotation = connector.dorse!.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        connector.OnConnectJoint(pin);
        rt.RunFrames(2);
        Assert.False(connector.IsDestroyed);
        var notice = rt.Find("HitchNotice");
        Assert.NotNull(notice);
        Assert.Equal("Facing the trailer, it will not hitch: turn round and pass its nose going its way",
            notice.GetComponentInChildren<UiLabel>()!.Text);
        Assert.True(LogHas(rt, "not hitched, the vehicle faces into the trailer"));
    }
}
