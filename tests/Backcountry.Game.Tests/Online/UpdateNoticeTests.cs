/*
 * Checks the full and the mini update notice, from the version request to the panel, the picture
 * and the button. A test sets version texts, picture size or faults on its own server, builds the
 * scene through Notices and runs until a panel shows or the log says the check is over. A version
 * text is compared with the runtime's version, "12" by default, and the picture is requested when
 * the text is newer. Separate request counts for text and picture show how far a check went. The
 * full notice also keeps a counter in the preferences that decides which starts check, so the
 * counter test reuses one folder for several starts.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Online;
using Backcountry.Game.Shared;
using Backcountry.RefServer;
using static Backcountry.Game.Tests.Online.OnlineFixture;

namespace Backcountry.Game.Tests.Online;

/// <summary>The full and the mini update notice against the reference server, built by the update kit.</summary>
public sealed class UpdateNoticeTests : IDisposable
{
    readonly ReferenceServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The defaults matter to the tests: "12" is the number the server's texts are measured
    /// against, and on Desktop the mini notice does not check, which leaves the full notice alone.
    /// </summary>
    static Runtime Notices(TempDataFolder dir, ReferenceServer? server, RuntimePlatform platform = RuntimePlatform.Desktop, string version = "12") =>
        NewRuntime(dir, Settings(server, version), (s, canvas) => UpdateKit.Build(canvas, new System.Numerics.Vector2(-185, 160), UiAnchor.TopRight), platform);

    /// <summary>
    /// The component is looked up afresh on each call and taken as present, so the scene must be
    /// loaded before this is used. The same holds for MiniPanel.
    /// </summary>
    static GameObject Panel(Runtime rt) => rt.FindObjectOfType<GUIUpdateSystem>()!.panel!;
    static GameObject MiniPanel(Runtime rt) => rt.FindObjectOfType<GUIMiniUpdateSystem>(includeInactive: true)!.panel!;

    static bool CheckOver(Runtime rt) => rt.Log.Contains(UpdateCheck.CheckOver);

    /// <summary>Runs until the check has had its say: the panel shown, or the version answer logged or failed.</summary>
    void StartAndSettle(Runtime rt, bool expectPicture)
    {
        // A shown notice is awaited by its panel, since the picture is fetched after the version
        // answer. When nothing is to show, the panel never changes and the log is the sign that
        // the check has ended.
        Start(rt, () => expectPicture ? Panel(rt).ActiveSelf : CheckOver(rt) || rt.Log.Contains("not checked"));
        // The extra time gives an unwanted panel or picture request the chance to appear before
        // the asserts.
        rt.RunSeconds(0.3f);
    }

    /// <summary>
    /// White space around the number is ignored, and 12 is not newer than 12. "1.3e1" equals 13 as
    /// a floating-point number but is not accepted as a version.
    /// </summary>
    [Theory]
    [InlineData("13", true)]
    [InlineData("13\n", true)]
    [InlineData(" 13\r\n", true)]
    [InlineData("12", false)]
    [InlineData("11\n", false)]
    [InlineData("thirteen", false)]
    [InlineData("", false)]
    [InlineData("1.3e1", false)]
    public void FullNotice_ShowsThePictureAtItsOwnSize_OnlyForANewerNumber(string body, bool shown)
    {
        _server.UpdateVersion = body;
        _server.PictureSize = (640, 280);
        using var dir = new TempDataFolder();
        using var rt = Notices(dir, _server);
        StartAndSettle(rt, shown);

        Assert.Equal(shown, Panel(rt).ActiveSelf);
        Assert.Equal(shown ? 1 : 0, Count(_server, ReferenceServer.UpdatePicture));
        Assert.Equal(1, Count(_server, ReferenceServer.UpdateText));
        Assert.Contains(rt.Log.Lines, l => l.Text == "V :12");
        if (!shown) return;
        var image = rt.FindObjectOfType<GUIUpdateSystem>()!.updateImage!;
        // A picture of 640 by 280 fits the screen, so it keeps its size; a larger one is scaled
        // down, as the huge picture test shows.
        Assert.Equal((640f, 280f), (image.Width, image.Height));
        Assert.Equal(640, image.Texture!.Width);
        Assert.Contains(rt.Log.Lines, l => l.Text == "################ 13");

        // On the desktop (these runs) Update opens what the rating prompt opens here: nothing, as there is no store.
        rt.Find(nameof(GUIUpdateSystem.ClickUpdate))!.GetComponent<UiButton>()!.Click();
        rt.RunFrames(1);
        Assert.Empty(rt.App.OpenedUrls);
        Assert.True(rt.Log.Contains("no store on Desktop"));
        // The panel closes on the click even though no link could be opened.
        Assert.False(Panel(rt).ActiveSelf);
    }

    // The full notice's Update button opens the rating prompt's link of the platform.
    [Theory]
    [InlineData(RuntimePlatform.Android, "market://details?id=com.backcountry.offroad")]
    [InlineData(RuntimePlatform.IPhone, "https://backcountry-game.example/ios")]
    [InlineData(RuntimePlatform.Desktop, null)]
    public void FullNotice_UpdateOpensTheRatingLinkOfThePlatform(RuntimePlatform platform, string? opened)
    {
        _server.UpdateVersion = "13";
        _server.PictureSize = (64, 28);
        using var dir = new TempDataFolder();
        using var rt = Notices(dir, _server, platform);
        StartAndSettle(rt, true);
        // The button's object bears the name of its handler method, so nameof keeps this lookup in
        // step when the method is renamed.
        rt.Find(nameof(GUIUpdateSystem.ClickUpdate))!.GetComponent<UiButton>()!.Click();
        rt.RunFrames(1);
        // A null link means that nothing was opened, so the expected list is empty and does not
        // hold a null.
        Assert.Equal(opened is null ? [] : new[] { opened }, rt.App.OpenedUrls);
        // Comparing with StoreLinks ties the button to the link the rating prompt uses, so the two
        // cannot drift apart unnoticed.
        Assert.Equal(StoreLinks.ForPlatform(rt.App, rt.App.Identifier), opened);
        Assert.False(Panel(rt).ActiveSelf);
    }

    /// <summary>
    /// On a fresh folder the first start is due and stores 0. The next two store 1 and 2 without
    /// checking, the fourth finds 2, checks and goes back to 0, and the fifth stores 1.
    /// </summary>
    [Fact]
    public void FullNotice_Counter_ChecksOnStarts1And4_OfFiveStarts()
    {
        using var dir = new TempDataFolder();
        var checks = new List<bool>();
        var stored = new List<int>();
        for (int start = 0; start < 5; start++)
        {
            // The server outlives the five runtimes and its count keeps growing, so a start's own
            // request shows as a difference from the count taken before it.
            int before = Count(_server, ReferenceServer.UpdateText);
            using var rt = Notices(dir, _server);
            rt.Scenes.Load(SceneName);
            rt.RunFrames(2);
            stored.Add(PrefKeys.UpdateNoticeCounter.Read(rt.Prefs));
            // A start that checks sets the counter back to 0; its check ends with the panel shown.
            if (stored[^1] == 0) Levelplay.AdsFixture.RunUntil(rt, () => CheckOver(rt));
            checks.Add(Count(_server, ReferenceServer.UpdateText) > before);
        }
        Assert.Equal([true, false, false, true, false], checks);
        Assert.Equal([0, 1, 2, 0, 1], stored);
    }

    /// <summary>
    /// The cycle runs through 0, 1 and 2. Values outside it are due and go back to 0; int.MaxValue
    /// must not simply be raised by one, which would wrap to a negative number. The last case is
    /// the normal step from 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(7, true, 0)]
    [InlineData(-4, true, 0)]
    [InlineData(int.MaxValue, true, 0)]
    [InlineData(1, false, 2)]
    public void FullNotice_Counter_OutOfCycleValues_AreLoggedAndCountAsDue(int storedValue, bool checks, int after)
    {
        using var dir = new TempDataFolder();
        // Without a host a due check ends in the "no update host is set" line, so the log shows
        // whether the start was due and no request is needed.
        using var rt = Notices(dir, server: null);
        // The value has to be in place before the scene loads, because the counter is read and
        // moved on in the first frames.
        PrefKeys.UpdateNoticeCounter.Write(rt.Prefs, storedValue);
        rt.Scenes.Load(SceneName);
        rt.RunFrames(3);
        Assert.Equal(after, PrefKeys.UpdateNoticeCounter.Read(rt.Prefs));
        Assert.Equal(checks, rt.Log.Contains("no update host is set"));
    }

    [Theory]
    [InlineData(Fault.Garbage)]
    [InlineData(Fault.Close)]
    [InlineData(Fault.Empty)]
    [InlineData(Fault.Huge)]
    public void FullNotice_AFailedPicture_StillShowsTheNotice_WithItsText(Fault fault)
    {
        // Only the picture fails; the server's default version text is still newer than 12, so the
        // panel has to open with UpdateFallback in place of the picture.
        _server.Faults[ReferenceServer.UpdatePicture] = fault;
        using var dir = new TempDataFolder();
        using var rt = Notices(dir, _server);
        StartAndSettle(rt, expectPicture: true);
        Assert.True(Panel(rt).ActiveSelf);
        Assert.Null(rt.FindObjectOfType<GUIUpdateSystem>()!.updateImage!.Texture);
        Assert.True(rt.Find("UpdateFallback")!.ActiveInHierarchy);
        Assert.True(rt.Log.Contains("picture not loaded"));
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Theory]
    [InlineData(Fault.ServerError)]
    [InlineData(Fault.Slow)]
    [InlineData(Fault.Redirect)]
    [InlineData(Fault.Close)]
    [InlineData(Fault.Garbage)]
    [InlineData(Fault.Huge)]
    public void FullNotice_ABadVersionAnswer_ShowsNothing(Fault fault)
    {
        _server.Faults[ReferenceServer.UpdateText] = fault;
        using var dir = new TempDataFolder();
        using var rt = Notices(dir, _server);
        // An answer that never comes ends at the request's deadline: a short one spares the test the fixture's two seconds.
        if (fault == Fault.Slow) rt.Web.Timeout = SlowDeadline;
        StartAndSettle(rt, expectPicture: false);
        // Running on past the deadline would reveal a panel opened by a late answer.
        if (fault == Fault.Slow) rt.RunSeconds(2.5f);
        Assert.False(Panel(rt).ActiveSelf);
        // No picture request means that the check stopped at the version answer.
        Assert.Equal(0, Count(_server, ReferenceServer.UpdatePicture));
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void FullNotice_AHugePicture_IsShrunkToFitTheScreen()
    {
        _server.PictureSize = (2200, 500);
        using var dir = new TempDataFolder();
        using var rt = Notices(dir, _server);
        StartAndSettle(rt, expectPicture: true);
        var image = rt.FindObjectOfType<GUIUpdateSystem>()!.updateImage!;
        // Both sides are halved, 2200 to 1100 and 500 to 250, so the picture keeps its
        // proportions.
        Assert.Equal((1100f, 250f), (image.Width, image.Height));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, false)]
    [InlineData(RuntimePlatform.IPhone, false)]
    [InlineData(RuntimePlatform.Android, true)]
    public void MiniNotice_ChecksOnAndroidOnly_AndTakesTheFeedbackCardsPlace(RuntimePlatform platform, bool android)
    {
        using var dir = new TempDataFolder();
        using var rt = Notices(dir, _server, platform);
        var mini = rt.FindObjectOfType<GUIMiniUpdateSystem>(includeInactive: true);
        Start(rt, () => android ? MiniPanel(rt).ActiveSelf : Panel(rt).ActiveSelf);
        rt.RunSeconds(0.3f);

        Assert.Equal(android ? 1 : 0, Count(_server, ReferenceServer.MiniText));
        Assert.Equal(android ? 1 : 0, Count(_server, ReferenceServer.MiniPicture));
        Assert.Equal(android, MiniPanel(rt).ActiveSelf);
        // The feedback card is off in all three cases: on Android the mini notice has taken its
        // place, and elsewhere neither of the two is shown.
        Assert.False(rt.FindObjectOfType<GUIMiniUpdateSystem>()!.feedbackPanel!.ActiveSelf);
        // The full notice checks on every platform.
        Assert.Equal(1, Count(_server, ReferenceServer.UpdateText));
        if (!android) return;
        Assert.Equal((300f, 64f), (rt.FindObjectOfType<GUIMiniUpdateSystem>()!.miniTexture!.Width, rt.FindObjectOfType<GUIMiniUpdateSystem>()!.miniTexture!.Height));
        rt.Find(nameof(GUIMiniUpdateSystem.OnClickUpdate))!.GetComponent<UiButton>()!.Click();
        rt.RunFrames(1);
        Assert.Contains("market://details?id=com.backcountry.offroad", rt.App.OpenedUrls);
        // Unlike the full notice, the mini panel stays open after its button is clicked.
        Assert.True(MiniPanel(rt).ActiveSelf);
    }

    [Fact]
    public void MiniNotice_UpToDate_KeepsTheFeedbackCard()
    {
        _server.MiniUpdateVersion = "12";
        using var dir = new TempDataFolder();
        using var rt = Notices(dir, _server, RuntimePlatform.Android);
        // A mini notice that is up to date changes nothing on screen, so the log has to tell when
        // it is done. A version answer logs a line with this prefix, and two of them mean that
        // both notices have their answer.
        Start(rt, () => rt.Log.Lines.Count(l => l.Text.StartsWith("################")) >= 2);
        Assert.False(MiniPanel(rt).ActiveSelf);
        Assert.True(rt.FindObjectOfType<GUIMiniUpdateSystem>()!.feedbackPanel!.ActiveSelf);
        Assert.Equal(0, Count(_server, ReferenceServer.MiniPicture));
    }

    [Fact]
    public void Hub_ShowsTheUpdateNotice_FromTheReferenceServer()
    {
        using var dir = new TempDataFolder();
        // This test loads the game's real hub in place of the small test scene, on Android so that
        // both notices check. It shows that the hub has them built in and wired up.
        using var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = dir.Path, EchoLog = false, Settings = Settings(_server), Platform = RuntimePlatform.Android });
        rt.Scenes.Load(MainHubScene.Name);
        rt.RunFrames(2);
        Levelplay.AdsFixture.RunUntil(rt, () => Panel(rt).ActiveSelf && MiniPanel(rt).ActiveSelf);
        Assert.True(Panel(rt).ActiveSelf);
        Assert.True(MiniPanel(rt).ActiveSelf);
        rt.Find(nameof(GUIUpdateSystem.ClickCancel))!.GetComponent<UiButton>()!.Click();
        rt.RunFrames(1);
        Assert.False(Panel(rt).ActiveSelf);
        Assert.Equal(0, rt.ExceptionCount);
    }
}
