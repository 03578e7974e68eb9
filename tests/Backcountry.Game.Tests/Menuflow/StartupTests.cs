/*
 * Follows the start of the game from build position 0 to the hub. Launch prepares the consent, the
 * expansion file and the download's behaviour, then loads the first scene and runs it until it has
 * started. Without stored consent the privacy panel holds everything back; after it the
 * DownloadObbExample controller counts the launch and looks for the main expansion file. If the
 * file is there the hub loads after three seconds, otherwise a fetch starts and the controller
 * checks again at intervals of two seconds. Tests step simulated time to just before and just
 * after these moments.
 */
using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Scenes;
using Backcountry.Game.Loading;
using Backcountry.Game.Menuflow;
using Backcountry.Game.Shared;
using static Backcountry.Game.Tests.GameFixture;

namespace Backcountry.Game.Tests.Menuflow;

public class StartupTests
{
    /// <summary>Starts the game as the executable does: the game's scenes registered, build position 0 loaded.</summary>
    static Runtime Launch(string? dataDir, bool agreed = true, BuildSettings? settings = null, bool expansionFile = false, bool fetchDelivers = true)
    {
        var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = dataDir, EchoLog = false, Settings = settings ?? new BuildSettings() });
        // Passing false writes nothing and does not withdraw consent, so a folder in which it was
        // given earlier still counts as agreed.
        if (agreed) PrefKeys.PolicyAgreed.Write(rt.Prefs, 1);
        if (expansionFile)
        {
            Directory.CreateDirectory(rt.Expansion.Folder!);
            // One character is enough, since the start-up only needs the file to exist under the
            // expected name.
            File.WriteAllText(Path.Combine(rt.Expansion.Folder!, rt.Expansion.MainFileName), "x");
        }
        // Set before the scene loads, because the controller begins its fetch as soon as it
        // starts.
        rt.Expansion.FetchDelivers = fetchDelivers;
        rt.Scenes.Load(0);
        rt.RunFrames(2); // built at the end of the first frame, started in the second
        return rt;
    }

    static void Click(Runtime rt, string name)
    {
        // Takes the first clickable component of whatever kind, and fails by name if it would not
        // accept a press, so a disabled button is not mistaken for one without effect.
        var clickable = rt.Find(name)!.Components.OfType<IClickable>().First();
        Assert.True(clickable.CanClick, name + " is not clickable");
        clickable.Click();
    }

    /// <summary>
    /// Counts lines that equal the text exactly; a line that merely begins with it is not counted.
    /// </summary>
    static int Lines(Runtime rt, string text) => rt.Log.Lines.Count(l => l.Text == text);

    [Fact]
    public void StartUpScene_IsBuildPositionZero_AndMainFollows()
    {
        using var dir = new TempDataFolder();
        using var rt = Launch(dir.Path);
        Assert.Equal(StartupScene.Name, rt.Scenes.NameAtBuildIndex(0));
        Assert.Equal(StartupScene.Name, rt.ActiveScene.Name);
        // The hub is registered along with the levels, which run from T1_01 to T1_100 and stop
        // there.
        Assert.True(rt.Scenes.IsRegistered(SceneLoader.MainScene));
        Assert.True(rt.Scenes.IsRegistered("T1_01") && rt.Scenes.IsRegistered("T1_100"));
        Assert.False(rt.Scenes.IsRegistered("T1_101"));
    }

    [Fact]
    public void WithTheMainExpansionFile_TheHubLoadsThreeSecondsAfterStart_AndTheBarFillsOverTheWholeWait()
    {
        using var dir = new TempDataFolder();
        using var rt = Launch(dir.Path, expansionFile: true);
        var controller = rt.FindObjectOfType<DownloadObbExample>()!;
        Assert.Equal(1, PrefKeys.OC.Read(rt.Prefs));
        Assert.Equal(dir.Path + "/obb", controller.expPath);

        var waiting = new List<float>();
        // At 60 frames a second this is 174 frames, which ends just short of the three-second
        // wait, so the load must not have begun yet.
        for (int f = 0; f < (int)(2.9f * 60); f++)
        {
            rt.RunFrames(1);
            waiting.Add(controller.loadingBar!.Value);
        }
        Assert.False(controller.enLoadingBar);
        Assert.True(waiting[60] > 0.15f, $"after a second of waiting the bar shows {waiting[60]:F2}");
        // Comparing the values with their sorted copy shows that the bar never moves backwards.
        Assert.Equal(waiting.OrderBy(v => v), waiting);
        // The wait may fill the bar only up to WaitShare; what remains belongs to the load itself.
        Assert.InRange(waiting[^1], 0.6f, DownloadObbExample.WaitShare);
        // Up to 12 frames, 0.2 seconds, are allowed for the load to begin, so the test does not
        // depend on the exact frame.
        for (int i = 0; i < 12 && !controller.enLoadingBar; i++) rt.RunFrames(1);
        Assert.True(controller.enLoadingBar);
        var progress = new List<float>();
        // The limit of 30 samples ends the loop if the scene never changes, and the check of the
        // scene name below then fails.
        while (rt.ActiveScene.Name == StartupScene.Name && progress.Count < 30)
        {
            progress.Add(controller.loadingBar!.Value);
            rt.RunFrames(1);
        }

        Assert.Equal(SceneLoader.MainScene, rt.ActiveScene.Name);
        Assert.Contains(progress, p => p > 0 && p < 1);
        Assert.Equal(0, rt.Expansion.FetchCount);
        // The log is read from the first dashed line on, as other lines may come before it. The
        // patch path is empty because only the main file was written.
        var lines = rt.Log.Lines.Select(l => l.Text).SkipWhile(t => !t.StartsWith("-----")).Take(5).ToArray();
        Assert.Equal(["-----------------------------------", "Main Path : " + Path.Combine(dir.Path, "obb", rt.Expansion.MainFileName),
            "Patch Path : ", "Exp Path :" + Path.Combine(dir.Path, "obb"), "-----------------------------------"], lines);
    }

    [Fact]
    public void WithoutTheExpansionFile_ItFetches_ChecksAfterTwoSeconds_AndLoadsTheHubThreeSecondsLater()
    {
        using var dir = new TempDataFolder();
        using var rt = Launch(dir.Path);
        Assert.Equal(1, rt.Expansion.FetchCount);
        Assert.Equal("Preparing game files", rt.Find("statusText")!.GetComponent<Engine.UI.UiLabel>()!.Text);
        rt.Ui.Localization.Language = "Spanish"; // the language reaches the start-up screen too
        // The label changes as soon as the language does, with no frame run in between.
        Assert.Equal("Preparando los archivos del juego", rt.Find("statusText")!.GetComponent<Engine.UI.UiLabel>()!.Text);
        rt.Ui.Localization.Language = "English";
        // The steps bracket both deadlines: no check at 1.9 seconds, one by 2.1, still the
        // start-up scene at 4.9, and the hub by 5.4, after 2 + 3 seconds.
        rt.RunSeconds(1.9f);
        Assert.Equal(0, Lines(rt, "## invokeStartScene"));
        rt.RunSeconds(0.2f);
        Assert.Equal(1, Lines(rt, "## invokeStartScene"));
        rt.RunSeconds(2.8f);
        Assert.Equal(StartupScene.Name, rt.ActiveScene.Name);
        rt.RunSeconds(0.5f);
        Assert.Equal(SceneLoader.MainScene, rt.ActiveScene.Name);
    }

    [Fact]
    public void WhenTheDownloadNeverArrives_ItChecksEveryTwoSeconds_AndStays_WithoutFillingTheLog()
    {
        using var dir = new TempDataFolder();
        using var rt = Launch(dir.Path, fetchDelivers: false);
        var controller = rt.FindObjectOfType<DownloadObbExample>()!;
        rt.RunSeconds(10.5f);
        // Checks fall at 2, 4, 6, 8 and 10 seconds, which makes five, but only the first three
        // write the plain log line.
        Assert.Equal(5, controller.Rechecks);
        Assert.Equal(3, Lines(rt, "## invokeStartScene"));
        Assert.Equal(StartupScene.Name, rt.ActiveScene.Name);

        // Ten minutes of waiting: 300 checks, one log line a minute after the first few.
        int logged = rt.Log.Lines.Count(l => l.Text.StartsWith("## invokeStartScene", StringComparison.Ordinal));
        // 600 seconds at one check per two seconds add 300 to the 5 already made. The later log
        // lines are counted by their beginning, and the range of 9 to 11 leaves room for where the
        // minutes fall.
        rt.RunSeconds(600);
        Assert.Equal(305, controller.Rechecks);
        Assert.InRange(rt.Log.Lines.Count(l => l.Text.StartsWith("## invokeStartScene", StringComparison.Ordinal)) - logged, 9, 11);
        Assert.Equal(StartupScene.Name, rt.ActiveScene.Name);
    }

    [Fact]
    public void WithNoExpansionFolder_TheSceneStays_ButTheLaunchIsCounted()
    {
        using var rt = Launch(null);
        // Eight seconds is longer than the five that a fetch, a check and the final wait take
        // together, so a hub that was going to load would have done so.
        rt.RunSeconds(8f);
        Assert.Equal(StartupScene.Name, rt.ActiveScene.Name);
        Assert.Equal(1, PrefKeys.OC.Read(rt.Prefs));
        Assert.Equal(0, Lines(rt, "-----------------------------------"));
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void DisablingTheController_CancelsItsPendingSteps()
    {
        using var dir = new TempDataFolder();
        using var rt = Launch(dir.Path, expansionFile: true);
        rt.RunSeconds(1f);
        // One second in, the load is still pending. The six seconds that follow would easily reach
        // it if switching the object off did not cancel it.
        rt.FindObjectOfType<DownloadObbExample>()!.GameObject.SetActive(false);
        rt.RunSeconds(6f);
        Assert.Equal(StartupScene.Name, rt.ActiveScene.Name);
    }

    [Fact]
    public void Launches_AreCountedInOC()
    {
        using var dir = new TempDataFolder();
        // Each runtime is disposed before the next one opens the same folder, so the count has to
        // pass through storage to reach 4.
        for (int i = 0; i < 3; i++) Launch(dir.Path).Dispose();
        using var rt = Launch(dir.Path);
        Assert.Equal(4, PrefKeys.OC.Read(rt.Prefs));
    }

    [Fact]
    public void FirstStart_WaitsForConsent_ThenEveryLaterStartSkipsIt()
    {
        using var dir = new TempDataFolder();
        // The expansion file is present, so nothing but the missing consent can hold the hub back
        // during the five seconds below.
        using (var rt = Launch(dir.Path, agreed: false, expansionFile: true))
        {
            rt.RunSeconds(5f);
            Assert.NotNull(rt.Find("PrivacyPolicy"));
            Assert.Null(rt.Find("Game"));
            // The launch is not counted yet, because the controller starts only after consent.
            Assert.Equal(0, PrefKeys.OC.Read(rt.Prefs));
            Assert.Equal(StartupScene.Name, rt.ActiveScene.Name);
            Assert.Null(rt.Ads.Second.MetaData("gdpr", "consent"));

            Click(rt, "OnClickContinueButton");
            // The advertising network learns of the consent within the press itself; the panel
            // gives way to the game object one frame later.
            Assert.Equal("true", rt.Ads.Second.MetaData("gdpr", "consent"));
            rt.RunFrames(1);
            Assert.Null(rt.Find("PrivacyPolicy"));
            Assert.NotNull(rt.Find("Game"));
            Assert.Equal(1, PrefKeys.PolicyAgreed.Read(rt.Prefs));
            Assert.Equal(1, PrefKeys.OC.Read(rt.Prefs));
            rt.RunSeconds(3.5f);
            Assert.Equal(SceneLoader.MainScene, rt.ActiveScene.Name);
        }

        // Launch writes no consent here, so the panel can be missing only because the first start
        // stored it.
        using (var rt = Launch(dir.Path, agreed: false))
        {
            rt.RunFrames(1);
            Assert.Null(rt.Find("PrivacyPolicy"));
            Assert.NotNull(rt.Find("Game"));
            Assert.Equal(2, PrefKeys.OC.Read(rt.Prefs));
            Assert.Equal("true", rt.Ads.Second.MetaData("gdpr", "consent")); // handed to the network on every start
        }
    }

    // What accepting sends, in the player's language: the internet address to the location service, the country to
    // the reporting server.
    [Theory]
    [InlineData("English", "internet address", "location service", "country", "reporting server")]
    [InlineData("Spanish", "dirección de internet", "servicio de localización", "país", "servidor de informes")]
    public void ConsentText_SaysWhatAcceptingSends(string language, params string[] said)
    {
        using var rt = GameRuntime.Create(new RuntimeOptions { EchoLog = false });
        // The language is set before the scene loads, so the text is built in it from the start.
        // The fragments must appear word for word in the translation.
        rt.Ui.Localization.Language = language;
        rt.Scenes.Load(0);
        rt.RunFrames(2);
        string text = rt.Find("PrivacyText")!.GetComponent<UiLabel>()!.Text;
        foreach (var words in said) Assert.Contains(words, text);
    }

    [Fact]
    public void ConsentPanel_PolicyButtonOpensTheSettingsAddress_AndQuitQuits()
    {
        using var dir = new TempDataFolder();
        using var rt = Launch(dir.Path, agreed: false, settings: new BuildSettings { PrivacyPolicy = "https://example.org/privacy" });
        rt.RunFrames(1);
        Click(rt, "OnClickPrivayButton");
        Assert.Equal(["https://example.org/privacy"], rt.App.OpenedUrls);
        // Reading the policy must leave the game running; only the quit button raises the request.
        Assert.False(rt.App.QuitRequested);
        Click(rt, "OnClickQuitButton");
        Assert.True(rt.App.QuitRequested);
        // Neither button counts as agreement, so the next start would ask again.
        Assert.Equal(0, PrefKeys.PolicyAgreed.Read(rt.Prefs));
    }
}
