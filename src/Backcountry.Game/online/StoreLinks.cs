using Backcountry.Engine.Platform;

namespace Backcountry.Game.Online;

/// <summary>The store links of the rating prompts, made from the build settings.</summary>
public static class StoreLinks
{
    /// <summary>The Android store page of <paramref name="packetName"/> ("market://details?id=" and the identifier).</summary>
    public static string Android(BuildSettings settings, string packetName) => settings.StoreDetails + packetName;

    /// <summary>
    /// The rating link of the running platform: the Android page on Android, the game's iPhone store page on iPhone,
    /// and null elsewhere (the desktop has no store to rate in).
    /// </summary>
    public static string? ForPlatform(Application app, string packetName) => app.Platform switch
    {
        RuntimePlatform.Android => Android(app.Settings, packetName),
        RuntimePlatform.IPhone => app.Settings.IPhoneStorePage,
        _ => null,
    };

    /// <summary>Opens the running platform's rating link; logs instead where there is none.</summary>
    public static void OpenForPlatform(Application app, Engine.Core.Log log, string packetName)
    {
        var url = ForPlatform(app, packetName);
        if (url is null) log.Info($"Rating: no store on {app.Platform}; nothing opened");
        else app.OpenUrl(url);
    }
}
