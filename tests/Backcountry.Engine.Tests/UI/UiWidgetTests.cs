/*
 * Checks alpha tweens, callback lists, localized labels, the click volume and how sprites reach
 * the draw list. Most setups place components on a UiFixture canvas, change a tween, preference or
 * language, and read the outcome from the component, the log or the draw commands. Playing tweens
 * need frames to advance, whereas label texts follow a language switch without one, and draw
 * commands exist only after BuildDrawList has filled a list. NewTween gives the panel tests a
 * stopped tween with known values.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Engine.Tests.UI;

public class UiWidgetTests
{
    static TweenAlpha NewTween(UiFixture f, out UiPanel panel)
    {
        var go = f.Panel("Blink", 1f);
        panel = go.GetComponent<UiPanel>()!;
        var t = go.AddComponent<TweenAlpha>();
        // Disabled before any frame runs, so the tween does not start by itself and the panel
        // keeps its alpha of 1 until the test resets, samples or plays it.
        t.Enabled = false;
        t.From = 0.2f;
        t.To = 1f;
        t.Duration = 0.5f;
        return t;
    }

    [Fact]
    public void TweenAlpha_PlayForward_ReachesToAndRunsFinishedOnce_ThenDisables()
    {
        using var f = new UiFixture();
        var t = NewTween(f, out var panel);
        int finished = 0;
        t.OnFinished.Add(() => finished++);

        t.ResetToBeginning();
        Assert.Equal(0.2f, panel.Alpha, 4);
        t.PlayForward();
        f.Rt.RunFrames(15); // 0.25 s: half way
        // Half of 0.5 s on the way from 0.2 to 1 gives 0.2 + 0.8 × 0.5 = 0.6; the range allows for
        // a frame more or less.
        Assert.InRange(panel.Alpha, 0.55f, 0.65f);
        Assert.Equal(0, finished);
        // Brings the total to 45 frames, 0.75 s, well past the duration, so a second run of the
        // finished callbacks would show in the count.
        f.Rt.RunFrames(30);
        Assert.Equal(1f, panel.Alpha, 4);
        Assert.Equal(1, finished);
        Assert.False(t.Enabled);
    }

    [Fact]
    public void TweenAlpha_PlaysOnRealTime_WhileGameTimeIsStopped_AndReverseEndsAtFrom()
    {
        using var f = new UiFixture();
        var t = NewTween(f, out var panel);
        f.Rt.Time.TimeScale = 0;
        // Puts the tween at its To end first, so that playing in reverse has the whole way back to
        // From to cover. The 40 frames, about 0.67 s, outlast the 0.5 s duration only if the tween
        // ignores the stopped game time.
        t.Sample(1);
        t.PlayReverse();
        f.Rt.RunFrames(40);
        Assert.Equal(0.2f, panel.Alpha, 4);
        Assert.False(t.Enabled);

        // Reset while playing in reverse goes back to the reverse start (To).
        t.ResetToBeginning();
        Assert.Equal(1f, panel.Alpha, 4);
    }

    [Fact]
    public void TweenAlpha_WithoutPanel_FadesTheRect_AndPingPongNeverFinishes()
    {
        using var f = new UiFixture();
        var go = f.Scene.Create("Buy", f.Canvas.Transform);
        var sprite = go.AddComponent<UiSprite>();
        // Left enabled, unlike the tween from NewTween, so it plays from the first frame without
        // PlayForward. The object has no UiPanel, so the alpha it drives is the one on the rect.
        var t = go.AddComponent<TweenAlpha>();
        t.Style = TweenStyle.PingPong;
        t.From = 1; t.To = 0; t.Duration = 0.25f;
        int finished = 0;
        t.OnFinished.Add(() => finished++);
        f.Rt.RunFrames(37); // about 0.62 s: out, back, and half way out again
        Assert.Equal(0, finished);
        Assert.True(t.Enabled);
        // Out and back take 0.5 s; the remaining 0.117 s is about 0.47 of the next 0.25 s leg,
        // which leaves the alpha near 1 - 0.47 = 0.53.
        Assert.InRange(sprite.Rect.Alpha, 0.4f, 0.6f);
    }

    [Fact]
    public void CallbackList_RunsInOrder_RemovesOnceEntries_AndSurvivesThrowingCallback()
    {
        var list = new CallbackList();
        var log = new List<string>();
        // Kept in a variable because Remove has to be given the same delegate that was added.
        Action b = () => log.Add("b");
        list.Add(() => log.Add("a"));
        list.Add(b);
        list.Add(() => { log.Add("x"); throw new InvalidOperationException("boom"); });
        list.Add(() => log.Add("once"), once: true);
        list.Add(() => list.Remove(b)); // removing during the call affects the next call only

        // The exception reaches the caller only after the remaining callbacks have run: "once" is
        // logged although it stands behind the throwing entry, and the removal of b happens too.
        var e = Assert.Throws<InvalidOperationException>(list.Invoke);
        Assert.Equal("boom", e.Message);
        Assert.Equal(["a", "b", "x", "once"], log);

        log.Clear();
        // The throwing entry stays in the list and throws again, while b and the once entry are
        // gone, which leaves "a" and "x".
        Assert.Throws<InvalidOperationException>(list.Invoke);
        Assert.Equal(["a", "x"], log);
        list.Clear();
        list.Invoke();
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void Localization_FallsBackToEnglishThenKey_AndWarnsOncePerMissingKey()
    {
        using var f = new UiFixture();
        var loc = f.Rt.Ui.Localization;
        Assert.Equal("English", loc.Language);
        Assert.Equal("Not enough coins", loc.Get("NOT_MONEY"));

        // Writing the preference is enough to switch: the localization takes its language from it,
        // with no call on loc.
        f.Rt.Prefs.SetString("Language", "Spanish");
        Assert.Equal("Ajustes guardados", loc.Get("SETTING_SAVED"));

        loc.Set("English", "ONLY_EN", "Only English");
        Assert.Equal("Only English", loc.Get("ONLY_EN"));
        // Asked for twice on purpose: both calls return the key itself, but only the first may log
        // a warning.
        Assert.Equal("NO_SUCH_KEY", loc.Get("NO_SUCH_KEY"));
        Assert.Equal("NO_SUCH_KEY", loc.Get("NO_SUCH_KEY"));
        var warnings = f.Rt.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Text.Contains("NO_SUCH_KEY")).ToList();
        Assert.Single(warnings);

        // A language without a table reads English.
        loc.Language = "Klingon";
        Assert.Equal("Play", loc.Get("PLAY"));
    }

    [Fact]
    public void Label_WithKey_ShowsTextOfCurrentLanguage()
    {
        using var f = new UiFixture();
        var label = f.Scene.Create("Title", f.Canvas.Transform).AddComponent<UiLabel>();
        label.Key = "SETTINGS";
        Assert.Equal("Settings", label.Text);
        f.Rt.Ui.Localization.Language = "Spanish";
        Assert.Equal("Ajustes", label.Text);
        // The link works in this direction as well: setting Language on the localization stores it
        // in the preferences.
        Assert.Equal("Spanish", f.Rt.Prefs.GetString("Language"));
        // Assigning a plain text drops the key, so a later language switch no longer replaces it.
        label.Text = "Plain";
        Assert.Null(label.Key);
    }

    // A keyed text with arguments, and a pattern of numbers, are filled in again in the language shown now: the
    // words, the group separator and a word passed as a key all follow a switch made while the label shows.
    [Fact]
    public void Label_WithArguments_FollowsALanguageChange_WithItsNumbersAndWords()
    {
        using var f = new UiFixture();
        var loc = f.Rt.Ui.Localization;
        // Sets the Spanish separators explicitly, so the expected strings do not depend on the
        // culture data of the machine running the test.
        loc.SetNumberFormat("Spanish", new System.Globalization.NumberFormatInfo { NumberGroupSeparator = ".", NumberDecimalSeparator = "," });
        loc.Set("English", "STATE", "Sound: {0}, {1} coins, {2:0.0} s");
        loc.Set("Spanish", "STATE", "Sonido: {0}, {1} monedas, {2:0.0} s");
        loc.Set("English", "ON_WORD", "On");
        loc.Set("Spanish", "ON_WORD", "Activado");
        var keyed = f.Scene.Create("State", f.Canvas.Transform).AddComponent<UiLabel>();
        // The TextKey argument is looked up in the current language, so {0} becomes "On" or
        // "Activado". Whole numbers get group separators even from a bare {1}: 65000 shows as
        // "65,000", which plain string formatting would not do.
        keyed.SetKey("STATE", new TextKey("ON_WORD"), 65000, 2.5f);
        var numbers = f.Scene.Create("Price", f.Canvas.Transform).AddComponent<UiLabel>();
        numbers.SetNumbers("+{0}", 1234567L);
        var zero = f.Scene.Create("Zero", f.Canvas.Transform).AddComponent<UiLabel>();
        zero.SetNumber(0);

        var shown = new[]
        {
            ("English", "Sound: On, 65,000 coins, 2.5 s", "+1,234,567"),
            ("Spanish", "Sonido: Activado, 65.000 monedas, 2,5 s", "+1.234.567"),
            ("Klingon", "Sound: On, 65,000 coins, 2.5 s", "+1,234,567"),
        };
        foreach (var (language, text, price) in shown)
        {
            loc.Language = language;
            Assert.Equal((text, price, "0"), (keyed.Text, numbers.Text, zero.Text));
        }

        // The language is still Klingon from the last round of the loop, so this key and the
        // broken one below are read from the English table.
        keyed.Key = "ON_WORD"; // a plain key again: the arguments go
        Assert.Equal("On", keyed.Text);

        // A table text that cannot be filled shows as it stands, with one warning, instead of failing each frame.
        loc.Set("English", "BROKEN", "Oops {0");
        keyed.SetKey("BROKEN", 1);
        // Reads Text twice, so that the single warning checked next proves the failure is not
        // logged on each read.
        Assert.Equal(("Oops {0", "Oops {0"), (keyed.Text, keyed.Text));
        Assert.Single(f.Rt.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Oops {0"));
    }

    [Fact]
    public void SoundVolume_ReadsToolkitSoundPreference_AndClickReportsIt()
    {
        using var f = new UiFixture();
        var b = f.Button("Play", new(640, 360), new(100, 100));
        f.Rt.Prefs.SetFloat("Sound", 0.25f);
        // Starts at a value no volume has, so the check fails if Clicked is not raised at all.
        float heard = -1;
        f.Rt.Ui.Clicked += (_, v) => heard = v;
        b.Click();
        Assert.Equal(0.25f, heard);
    }
}

public class UiAlphaTests
{
    [Fact]
    public void SpriteAlpha_IsTheValueItsTweenDrives_SoResettingTweenThenSettingAlphaShowsTheSprite()
    {
        using var f = new UiFixture();
        var go = f.Scene.Create("carPurchase", f.Canvas.Transform);
        var sprite = go.AddComponent<UiSprite>();
        var blink = go.AddComponent<TweenAlpha>();
        blink.From = 0.2f; blink.To = 1; blink.Style = TweenStyle.PingPong;
        f.Rt.RunFrames(10);

        // Writes From (0.2) to the sprite at once, without a frame. Disabling the tween afterwards
        // keeps it from overwriting the alpha of 1 set below once frames run again.
        blink.ResetToBeginning();
        blink.Enabled = false;
        Assert.Equal(0.2f, sprite.Alpha, 4);
        sprite.Alpha = 1;
        var list = new UiDrawList();
        f.Rt.Ui.BuildDrawList(list);
        // Checks the drawn colour and not just the property, since the alpha has to reach the draw
        // command for the sprite to show.
        Assert.Equal(1f, list.Commands.Single().Color.A, 4);
    }

    [Theory]
    // sprite, marked covered, centre left out
    [InlineData("outline", false, true)]   // an empty centre: left out by itself
    [InlineData("rounded", false, false)]
    [InlineData("shadow", true, true)]     // a drop shadow under a panel
    [InlineData("white", true, false)]     // no nine-slice: drawn whole
    public void NineSlices_LeaveOutAnEmptyOrCoveredCentre(string name, bool covered, bool skipped)
    {
        using var f = new UiFixture();
        var go = f.Scene.Create("Piece", f.Canvas.Transform);
        UiRect.Of(go).Size = new Vector2(300, 200);
        var sprite = go.AddComponent<UiSprite>();
        sprite.SpriteName = name;
        sprite.CentreCovered = covered;
        var list = new UiDrawList();
        f.Rt.Ui.BuildDrawList(list);
        // The flag is read from the draw command, where the sprite's own slicing and the
        // CentreCovered mark come together; neither "outline" nor "white" follows the mark alone.
        Assert.Equal(skipped, list.Commands.Single().SkipCentre);
    }
}
