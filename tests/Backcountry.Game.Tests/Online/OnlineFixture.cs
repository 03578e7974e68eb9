using Backcountry.Engine.Core;
using Backcountry.Engine.Hosting;
using Backcountry.Engine.Platform;
using Backcountry.RefServer;

namespace Backcountry.Game.Tests.Online;

/// <summary>Runtimes whose online services point at a reference server, and a scene holding the components under test.</summary>
static class OnlineFixture
{
    public const string SceneName = "OnlineTest";

    /// <summary>The request deadline of a test whose server never answers (the others keep two seconds, room for a busy machine).</summary>
    public static readonly TimeSpan SlowDeadline = TimeSpan.FromSeconds(0.4);

    public static BuildSettings Settings(ReferenceServer? server, string version = "12") => new()
    {
        Version = version,
        ApplicationId = "com.backcountry.offroad",
        IPhoneStorePage = "https://backcountry-game.example/ios",
        Hosts = new(StringComparer.Ordinal)
        {
            [BuildSettings.UpdatesRole] = server?.BaseUrl ?? "",
            [BuildSettings.ReportingRole] = server?.BaseUrl ?? "",
            [BuildSettings.GeolocationRole] = server?.BaseUrl ?? "",
        },
    };

    /// <summary>A runtime on <paramref name="dir"/> whose scene <see cref="SceneName"/> is made by <paramref name="build"/>; not yet loaded.</summary>
    public static Runtime NewRuntime(TempDataFolder dir, BuildSettings settings, Action<Scene, Transform> build,
        RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var rt = GameRuntime.Create(new RuntimeOptions { DataFolder = dir.Path, EchoLog = false, Settings = settings, Platform = platform });
        rt.Web.Timeout = TimeSpan.FromSeconds(2);
        rt.Scenes.Register(SceneName, s => build(s, Game.Content.Kits.UiKit.Canvas(s).Transform));
        return rt;
    }

    /// <summary>Loads the scene and runs frames until <paramref name="done"/> holds (or 10 s of wall time pass), then a few more.</summary>
    public static void Start(Runtime rt, Func<bool> done)
    {
        rt.Scenes.Load(SceneName);
        rt.RunFrames(2);
        Levelplay.AdsFixture.RunUntil(rt, done);
        rt.RunFrames(3);
    }

    public static int Count(ReferenceServer server, string path) => server.Received.Count(r => r.Path == path);
}
