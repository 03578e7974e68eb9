using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Backcountry.Desktop.Graphics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits.Vehicles;
using Backcountry.Game.Content.Levels;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Garage;
using Backcountry.Game.Levelplay;
using Backcountry.Game.Loading;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Missions;
using Backcountry.Game.Persistence;
using Backcountry.Game.Shared;
using Hub = Backcountry.Game.Garage.Garage;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Content;

/// <summary>
/// What a player reads in each language, on the screens of both flows: every text comes from the language's tables
/// (or is a number or a vehicle's name), follows a language change made while the screen shows, and fits its box in
/// the fonts the window draws with, at 1280 × 720 and 1920 × 1080, without running into another text.
/// </summary>
public class ScreenLanguageTests
{
    static readonly string[] Languages = ["English", "Spanish"];

    /// <summary>The screens looked at: a scene and what is done on it once it runs.</summary>
    public static TheoryData<string> Views() => [.. ViewTable.Keys];

    static readonly Dictionary<string, (string scene, Action<Runtime> open)> ViewTable = new()
    {
        ["hub showroom"] = (MainHubScene.Name, _ => { }),
        ["hub showroom, a vehicle for sale"] = (MainHubScene.Name, rt => HubOf(rt).clickNext()),
        ["hub destinations"] = (MainHubScene.Name, rt => HubOf(rt).ClickPlayGame()),
        ["hub challenge"] = (MainHubScene.Name, rt => { HubOf(rt).ClickPlayGame(); rt.RunFrames(30); HubOf(rt).ClickMode_Challange(); }),
        ["hub missions"] = (MainHubScene.Name, rt => { HubOf(rt).ClickPlayGame(); rt.RunFrames(30); HubOf(rt).ClickMissions(); }),
        ["hub racecourses"] = (MainHubScene.Name, rt => { HubOf(rt).ClickPlayGame(); rt.RunFrames(30); HubOf(rt).ClickRealMaps(); }),
        ["hub settings"] = (MainHubScene.Name, rt => rt.FindIncludingInactive("SettingsPage")!.SetActive(true)),
        ["hub controls and graphics"] = (MainHubScene.Name, rt => rt.FindObjectOfType<GUISetting>()!.OpenSetting()),
        ["hub purchase"] = (MainHubScene.Name, rt => GUIPurchaseDialog.instance!.ShowWindow(15000, "Ranger")),
        ["tuning"] = (TuningScene.Name, _ => { }),
        ["numbered level"] = (NumberedLevels.SceneName(1), _ => { }),
        ["numbered level done"] = (NumberedLevels.SceneName(1), _ => Finish()),
        ["numbered level paused"] = (NumberedLevels.SceneName(1), rt => rt.FindObjectOfType<GUILevelManager>()!.Click_Pause()),
        ["racecourse"] = (Hub.RealMap01, _ => { }),
        ["racecourse paused"] = (Hub.RealMap01, rt => rt.FindObjectOfType<RacecourseMode>()!.ClickPause()),
        ["racecourse result"] = (Hub.RealMap01, _ => Finish()),
        ["mission map"] = (Hub.LandSpace01, _ => { }),
        ["mission paused"] = (Hub.LandSpace01, _ => MissionGUI.instance!.ClickPause()),
        ["mission cargo lost"] = (Hub.LandSpace01, _ => MissionGUI.instance!.On_MissionError()),
        ["mission result"] = (Hub.LandSpace01, _ => { MissionGUI.instance!.missionCount = 1; MissionGUI.instance.CheckMissions(); }),
        ["bonus map"] = (Hub.Bonus01, _ => { }),
        ["free drive"] = (Hub.FreeDrive1, _ => { }),
        ["free drive paused"] = (Hub.FreeDrive1, rt => rt.FindObjectOfType<FreeDrivePause>()!.Pause()),
        ["start-up"] = (StartupScene.Name, _ => { }),
        ["main menu"] = (MainMenuScene.Name, _ => { }),
        ["main menu, a cash video"] = (MainMenuScene.Name, rt => AdCalls.instance!.RewardVideo("cash")),
        ["main menu settings"] = (MainMenuScene.Name, rt => rt.FindObjectOfType<MainMenu>()!.Settings()),
        ["modes"] = (ModesScene.Name, _ => { }),
        ["checkpoint levels"] = (MenuScenes.CheckpointLevels, _ => { }),
        ["derby levels"] = (MenuScenes.DerbyLevels, _ => { }),
        ["transport levels"] = (MenuScenes.TransportLevels, _ => { }),
        ["parking levels"] = (MenuScenes.ParkingLevels, _ => { }),
        ["vehicle selection"] = (VehicleSelectionScene.Name, _ => { }),
        ["menu level"] = (GamePlayScene.Name, _ => { }),
        ["menu level complete"] = (GamePlayScene.Name, rt => rt.FindObjectOfType<GamePlay>()!.Lvlcmplt()),
        ["menu level paused"] = (GamePlayScene.Name, rt => rt.FindObjectOfType<GamePlay>()!.onClickPause()),
        ["menu level failed"] = (GamePlayScene.Name, rt => rt.FindObjectOfType<GamePlay>()!.Lvlfailed()),
    };

    static Hub HubOf(Runtime rt) => rt.FindObjectOfType<Hub>()!;

    /// <summary>Crosses the finish line as the line's trigger would.</summary>
    static void Finish()
    {
        var evt = (StaticEvent<GamePlayEvent>)typeof(FinishDedect).GetField("FinishLine", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        evt.Handlers?.Invoke();
    }

    /// <summary>
    /// Opens a view in English with the window's fonts (and the ad units a test build shows), then switches to Spanish while it shows, and hands each
    /// language's screen to <paramref name="look"/>.
    /// </summary>
    static void InEachLanguage(string view, Action<Runtime, string> look)
    {
        var (scene, open) = ViewTable[view];
        using var dir = new TempDataFolder();
        // The build's test ad units, so that banners and the ad overlay show their texts as in a real run.
        using var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = dir.Path, EchoLog = false, Settings = Levelplay.AdsFixture.Settings() });
        rt.Ads.Device.SystemMemoryMB = 4096;
        using var fonts = FontLibrary.Load(rt.Log);
        Assert.True(fonts.HasFonts, "the game's fonts are not beside the tests");
        rt.Ui.TextMeasurer = fonts;
        rt.Ui.Localization.Language = Languages[0];
        var db = OpenDb(rt);
        db._SetCoin(65000);
        rt.Prefs.SetInt(PrefKeys.Cash.Key, 5000);
        SceneLoader._levelNo = 1;
        Assert.True(rt.Scenes.Load(scene), "no scene " + scene);
        rt.RunSeconds(1.5f);
        open(rt);
        rt.RunFrames(30);
        foreach (var language in Languages)
        {
            rt.Ui.Localization.Language = language;
            rt.RunFrames(3);
            look(rt, language);
        }
    }

    /// <summary>The texts drawn and seen: a text under something opaque drawn later (a lock's price over a hint) is not.</summary>
    static List<UiDrawCommand> Texts(Runtime rt)
    {
        var list = new UiDrawList();
        rt.Ui.BuildDrawList(list);
        var commands = list.Commands;
        return commands.Where((c, i) => c.Kind == UiDrawKind.Text && c.Color.A > 0.05f && !string.IsNullOrWhiteSpace(c.Text)
            && !ScreenReadabilityTests.HiddenUnder(commands, i, GlyphBox(c, rt.Ui.TextMeasurer.Measure(c.Text!, c.FontSize, c.Font)).Center)).ToList();
    }

    // ---- texts from the tables ----

    /// <summary>A number as a label shows it: signs, digits with separators, a unit of time or a fraction.</summary>
    static readonly Regex NumberLike = new(@"^[\s+\-−×x\[\]]*\d[\d.,:/%\s\[\]]*$", RegexOptions.CultureInvariant);

    static readonly Regex Placeholder = new(@"\{\d+(?::[^}]*)?}", RegexOptions.CultureInvariant);

    /// <summary>
    /// Each text of a language as a pattern: its {0}, {1} … stand for any text, or only for a number where the
    /// placeholders are nearly all of it ("{0} s"), so that such an entry does not pass any text at all.
    /// </summary>
    static List<Regex> Patterns(Localization loc, string language) =>
        [.. loc.TextsOf(language).Values.Distinct().Select(t =>
        {
            string fill = Placeholder.Replace(t, "").Trim().Length < 4 ? @"[\d.,:+\-−]+" : ".+?";
            string pattern = string.Join(fill, Placeholder.Split(t).Select(Regex.Escape));
            return new Regex("^" + pattern + "$", RegexOptions.Singleline | RegexOptions.CultureInvariant);
        })];

    /// <summary>The names a player reads as they are in every language: the game's, the vehicles', our other games'.</summary>
    static HashSet<string> ProperNames(Runtime rt) =>
        [rt.App.Settings.ProductName.ToUpperInvariant(), .. VehicleTemplates.All.Select(v => v.Title), .. MenuVehicles.All.Select(v => v.Title),
            .. Game.Content.Kits.AdKit.OtherGameTitles];

    [Theory]
    [MemberData(nameof(Views))]
    public void EveryText_ComesFromTheTables_InBothLanguages(string view)
    {
        var faults = new List<string>();
        InEachLanguage(view, (rt, language) =>
        {
            var names = ProperNames(rt);
            var patterns = Patterns(rt.Ui.Localization, language);
            // Every label of the scene, shown or not: a hidden panel's text is read once the panel opens.
            var shown = Texts(rt).Select(c => c.Text!)
                .Concat(rt.FindObjectsOfType<UiLabel>(includeInactive: true).Select(l => l.Text).Where(t => !string.IsNullOrWhiteSpace(t)));
            foreach (var text in shown.Distinct())
            {
                string t = text.Trim();
                if (NumberLike.IsMatch(t) || names.Contains(t) || patterns.Any(p => p.IsMatch(t))) continue;
                faults.Add($"{language}: \"{text}\"");
            }
        });
        Assert.True(faults.Count == 0, $"{view}: texts that are in no table of their language:\n" + string.Join("\n", faults.Distinct()));
    }

    // ---- fit ----

    /// <summary>Smallest share of its set size a text may shrink to so that it fits its box.</summary>
    const float SmallestShrink = 0.7f;

    [Theory]
    [MemberData(nameof(Views))]
    public void EveryText_FitsItsBox_AndKeepsClearOfTheOthers_AtBothSizes(string view)
    {
        var faults = new List<string>();
        InEachLanguage(view, (rt, language) =>
        {
            // The largest text size too: a text grows only as far as its box lets it, and must still keep clear.
            foreach (var (w, h, textScale) in new[] { (1280, 720, 1f), (1920, 1080, 1f), (1280, 720, UiSystem.MaxTextScale) })
            {
                rt.Prefs.SetFloat(UiSystem.TextScaleKey, textScale);
                rt.Screen.SetSize(w, h);
                rt.RunFrames(2);
                faults.AddRange(FitFaults(rt, grown: textScale > 1).Select(f => $"{language} {w}×{h} text {100 * textScale:F0}%: {f}"));
            }
            rt.Prefs.SetFloat(UiSystem.TextScaleKey, 1f);
            rt.Screen.SetSize(1280, 720);
        });
        Assert.True(faults.Count == 0, $"{view}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// What does not fit. With <paramref name="grown"/> (a larger text size) a wrapped text's lines may let a tenth of
    /// their leading stand out of the box, as a label grows only that far: the glyphs stay inside.
    /// </summary>
    static List<string> FitFaults(Runtime rt, bool grown = false)
    {
        var measurer = rt.Ui.TextMeasurer;
        float scale = rt.Ui.Scale;
        var texts = Texts(rt);
        var faults = new List<string>();
        var setSizes = rt.FindObjectsOfType<UiLabel>().GroupBy(l => l.Text).ToDictionary(g => g.Key, g => g.Max(l => l.FontSize));
        var boxes = new List<(RectF box, string text)>();
        foreach (var c in texts)
        {
            var visible = c.Clip is { } clip ? Intersect(c.Rect, clip) : c.Rect;
            if (visible.Width <= 1 || visible.Height <= 1) continue;
            if (c.Wrap)
            {
                float height = WrappedHeight(measurer, c) * (grown ? 0.9f : 1f);
                if (height > c.Rect.Height + 2) faults.Add($"\"{c.Text}\" needs {height / scale:F0} px of height in a {c.Rect.Height / scale:F0} px box");
                boxes.Add((c.Rect, c.Text!));
                continue;
            }
            var size = measurer.Measure(c.Text!, FontLibrary.RoundSize(c.FontSize), c.Font);
            if (size.X > c.Rect.Width + 1)
                faults.Add($"\"{c.Text}\" is {size.X / scale:F0} px wide in a {c.Rect.Width / scale:F0} px box");
            if (setSizes.TryGetValue(c.Text!, out float set) && c.FontSize < set * scale * SmallestShrink - 0.5f)
                faults.Add($"\"{c.Text}\" shrinks to {100 * c.FontSize / (set * scale):F0}% of its size to fit");
            boxes.Add((GlyphBox(c, size), c.Text!));
        }
        faults.AddRange(IconFaults(rt));
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var o = Intersect(boxes[i].box, boxes[j].box);
                // Glyph boxes include the font's line gap: a sliver is not an overlap a player sees.
                if (o.Width > 2 * scale && o.Height > 4 * scale)
                    faults.Add($"\"{boxes[i].text}\" runs into \"{boxes[j].text}\"");
            }
        return faults;
    }

    /// <summary>
    /// Texts whose glyphs run over an icon (a small, square, unsliced picture: a tick, a coin, a lock) where both are
    /// seen: a text partly under a card drawn over it is not seen there.
    /// </summary>
    static List<string> IconFaults(Runtime rt)
    {
        var list = new UiDrawList();
        rt.Ui.BuildDrawList(list);
        var commands = list.Commands;
        float scale = rt.Ui.Scale;
        var measurer = rt.Ui.TextMeasurer;
        bool IsIcon(UiDrawCommand c) => c.Kind == UiDrawKind.Image && c.SliceBorder == 0 && c.Color.A > 0.5f
            && c.Rect.Width <= 48 * scale && c.Rect.Width >= 12 * scale && MathF.Abs(c.Rect.Width - c.Rect.Height) < 2 * scale;
        // Hidden at p by something drawn later that is not itself an icon (an icon over a text is what is looked for).
        bool Hidden(int index, Vector2 p)
        {
            for (int k = index + 1; k < commands.Count; k++)
                if (!IsIcon(commands[k]) && ScreenReadabilityTests.HiddenUnder([commands[k]], -1, p)) return true;
            return false;
        }
        var icons = commands.Select((c, i) => (c, i)).Where(e => IsIcon(e.c) && !Hidden(e.i, e.c.Rect.Center)).Select(e => e.c.Rect).ToList();
        var faults = new List<string>();
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Kind != UiDrawKind.Text || c.Wrap || c.Color.A <= 0.05f || string.IsNullOrWhiteSpace(c.Text)) continue;
            var box = GlyphBox(c, measurer.Measure(c.Text!, FontLibrary.RoundSize(c.FontSize), c.Font));
            foreach (var icon in icons)
            {
                var o = Intersect(box, icon);
                if (o.Width > 4 * scale && o.Height > 4 * scale && !Hidden(i, o.Center))
                    faults.Add($"\"{c.Text}\" runs over an icon at {icon.X / scale:F0}, {icon.Y / scale:F0}");
            }
        }
        return faults;
    }

    /// <summary>Where a one-line text's glyphs lie in its box, by its alignment.</summary>
    static RectF GlyphBox(UiDrawCommand c, Vector2 size)
    {
        float w = MathF.Min(size.X, c.Rect.Width), h = MathF.Min(size.Y, c.Rect.Height);
        float x = c.Align is TextAlign.Left or TextAlign.TopLeft or TextAlign.BottomLeft ? c.Rect.X
            : c.Align is TextAlign.Right or TextAlign.TopRight or TextAlign.BottomRight ? c.Rect.Right - w
            : c.Rect.X + (c.Rect.Width - w) / 2;
        float y = c.Align is TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight ? c.Rect.Y
            : c.Align is TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight ? c.Rect.Bottom - h
            : c.Rect.Y + (c.Rect.Height - h) / 2;
        return new RectF(x, y, w, h);
    }

    /// <summary>The height of a wrapped text broken between words to its box's width, as the window draws it.</summary>
    static float WrappedHeight(ITextMeasurer measurer, UiDrawCommand c)
    {
        float size = FontLibrary.RoundSize(c.FontSize);
        float lineHeight = measurer.Measure("", size, c.Font).Y;
        int lines = 0;
        foreach (var paragraph in c.Text!.Split('\n'))
        {
            lines++;
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measurer.Measure(next, size, c.Font).X > c.Rect.Width) { lines++; line = word; }
                else line = next;
            }
        }
        return lines * lineHeight;
    }

    static RectF Intersect(RectF a, RectF b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.Right, b.Right), btm = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, btm - y));
    }
}
