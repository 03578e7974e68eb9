using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.UI;
using Backcountry.Game.Loading;

namespace Backcountry.Game.Tests.Menuflow;

/// <summary>What the mode and level screen tests share: starting a screen, its buttons, and the scenes it leads to.</summary>
static class SelectionScreens
{
    /// <summary>A screen of its own runtime on <paramref name="dir"/>, started, with stand-ins for the scenes it opens that this build lacks.</summary>
    public static Runtime Start(TempDataFolder dir, string scene, Action<Runtime>? before = null)
    {
        var rt = GameFixture.NewRuntime(dir.Path);
        foreach (var target in new[] { MenuScenes.VehicleSelection, MenuScenes.MainMenu })
            if (!rt.Scenes.IsRegistered(target)) rt.Scenes.Register(target, s => s.Create(target + "StandIn"), inBuildOrder: false);
        before?.Invoke(rt);
        Open(rt, scene);
        return rt;
    }

    /// <summary>Loads <paramref name="scene"/> and runs it until its screens have started.</summary>
    public static void Open(Runtime rt, string scene)
    {
        rt.Scenes.Load(scene);
        rt.RunFrames(2);
    }

    public static UiButton Button(Runtime rt, string name) =>
        rt.FindIncludingInactive(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException("no button " + name);

    public static void Click(Runtime rt, string name) => Button(rt, name).Click();

    public static bool Active(Runtime rt, string name) =>
        (rt.FindIncludingInactive(name) ?? throw new InvalidOperationException("no object " + name)).ActiveInHierarchy;

    /// <summary>Whether a log line written since <paramref name="mark"/> reads exactly <paramref name="text"/>.</summary>
    public static bool LoggedExactly(Runtime rt, int mark, string text) => rt.Log.Lines.Skip(mark).Any(l => l.Text == text);

    /// <summary>Whether the screen asked the advertising component for an interstitial, the first network first.</summary>
    public static bool InterstitialAsked(Runtime rt, int mark) => rt.Log.ContainsSince(mark, "ShowInterstitialFirstSecond");

    /// <summary>The analytics events the screen sent: those of the advertising component's device tests left out.</summary>
    public static IEnumerable<string> ScreenEvents(Runtime rt) =>
        rt.Analytics!.Events.Select(e => e.Name).Where(n => n is not ("ValidSDK" or "InValidSDK" or "ValidDevice" or "InValidDevice"));

    /// <summary>Runs frames until a started load has switched the scene.</summary>
    public static void Settle(Runtime rt) => rt.RunFrames(SceneManager.AsyncLoadFrames + 4);
}
