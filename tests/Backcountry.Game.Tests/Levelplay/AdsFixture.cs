using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.Engine.Platform.Ads;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Levelplay;

namespace Backcountry.Game.Tests.Levelplay;

/// <summary>Runtimes with the build's test ad units, a device to pretend to be, and a scene holding the advertising object.</summary>
static class AdsFixture
{
    public const string SceneName = "AdsTest";
    public const string Capable = "capable", Other = "other";

    public static BuildSettings Settings(string? promotionHost = null) => new()
    {
        DeveloperPage = "market://search?q=pub:Backcountry%20Games",
        Hosts = new(StringComparer.Ordinal) { [BuildSettings.PromotionRole] = promotionHost ?? "" },
        Ads = new(StringComparer.Ordinal)
        {
            ["AppId_Android"] = "test-app", ["Interstitial_Android"] = "test-interstitial", ["Rewarded_Android"] = "test-rewarded",
            ["Banner_Android1"] = "test-banner-1", ["Banner_Android2"] = "test-banner-2", ["Native_Android"] = "test-native-icon",
            ["SecondNetworkIdAndroid"] = "test-second",
        },
    };

    /// <summary>
    /// A runtime whose device is <paramref name="device"/> (capable: 4096 MB; other: 900 MB) and whose scene
    /// <see cref="SceneName"/> is built by <paramref name="extra"/> beside the advertising object. Not yet loaded.
    /// </summary>
    public static Runtime NewRuntime(TempDataFolder dir, string device = Capable, Action<Scene, Transform>? extra = null,
        BuildSettings? settings = null, Action<AdSimulationOptions>? simulate = null)
    {
        var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = dir.Path, EchoLog = false, Settings = settings ?? Settings() });
        rt.Ads.Device.OperatingSystem = "Linux 6.1";
        rt.Ads.Device.SystemMemoryMB = device == Capable ? 4096 : 900;
        simulate?.Invoke(rt.Ads.Simulation);
        rt.Scenes.Register(SceneName, s =>
        {
            AdKit.Build(s);
            var canvas = UiKit.Canvas(s).Transform;
            extra?.Invoke(s, canvas);
        });
        return rt;
    }

    /// <summary>Loads the test scene and runs long enough for both networks to start and their first ads to load.</summary>
    public static AdCalls Start(Runtime rt, float seconds = 1.5f)
    {
        rt.Scenes.Load(SceneName);
        rt.RunSeconds(seconds);
        return AdCalls.instance ?? throw new InvalidOperationException("no advertising instance");
    }

    public static int Cash(Runtime rt) => Game.Shared.PrefKeys.Cash.Read(rt.Prefs);

    /// <summary>Runs frames until <paramref name="done"/> holds or 10 s of wall time pass (web answers come from another thread).</summary>
    public static void RunUntil(Runtime rt, Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            rt.RunFrames(1);
            Thread.Sleep(2);
        }
    }
}
