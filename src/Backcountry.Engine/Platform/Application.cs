using System.Diagnostics;

namespace Backcountry.Engine.Platform;

/// <summary>The platform the game believes it runs on. The desktop takes the desktop-editor branches.</summary>
public enum RuntimePlatform { Desktop, Android, IPhone }

/// <summary>
/// Application facts and services: data folder, version, identifier, platform, quit, target frame rate,
/// and safe URL opening (http, https and market links only, launched without a shell).
/// </summary>
public sealed class Application
{
    readonly Core.Log _log;
    readonly List<string> _openedUrls = new();

    internal Application(Core.Log log, string? dataFolder, RuntimePlatform platform, BuildSettings settings, bool headless)
    {
        _log = log;
        PersistentDataPath = dataFolder ?? "";
        Platform = platform;
        Settings = settings;
        Headless = headless;
    }

    /// <summary>The folder that holds preferences, "GAME.db" and logs; empty for an in-memory runtime.</summary>
    public string PersistentDataPath { get; }
    public RuntimePlatform Platform { get; }
    public BuildSettings Settings { get; }
    public bool Headless { get; }

    /// <summary>The application's version: a decimal integer string.</summary>
    public string Version => Settings.Version;
    public string Identifier => Settings.ApplicationId;

    public bool IsAndroid => Platform == RuntimePlatform.Android;
    public bool IsIPhone => Platform == RuntimePlatform.IPhone;
    /// <summary>True on the desktop, which takes the desktop-editor branches (mouse orbit, scroll zoom).</summary>
    public bool IsDesktop => Platform == RuntimePlatform.Desktop;
    /// <summary>
    /// True where the device has a motion sensor to steer by tilting (the phones). The desktop's accelerometer is only
    /// an emulation from keys, so steering by tilt there would leave the player no on-screen steering at all.
    /// </summary>
    public bool HasAccelerometer => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>Frames per second the host aims for; −1 uncapped (60 by default).</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested { get; private set; }
    public event Action? Quitting;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        _log.Info("Application quit requested");
        Quitting?.Invoke();
    }

    /// <summary>URLs handed to the system (tests read it).</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>Replaces how an accepted URL is launched (tests, headless runs). Default: the desktop opener, no shell.</summary>
    public Action<string>? UrlLauncher { get; set; }

    /// <summary>
    /// Opens an http, https or market link in the system's handler. Anything else (files, scripts, other
    /// schemes) is refused and logged. Returns whether the URL was accepted.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsSafeUrl(url))
        {
            _log.Warning($"OpenURL refused: '{url}' is not an http, https or market link");
            return false;
        }
        _openedUrls.Add(url);
        _log.Info($"OpenURL {url}");
        var launch = UrlLauncher ?? (Headless ? null : LaunchWithSystem);
        try { launch?.Invoke(url); }
        catch (Exception e) { _log.Error($"OpenURL failed for {url}: {e.Message}"); }
        return true;
    }

    public static bool IsSafeUrl(string? url)
    {
        // A link never holds a raw blank or control character (they are percent-encoded), and the text checked
        // here is exactly the text launched, so nothing the parser would trim or normalise is let through.
        if (string.IsNullOrWhiteSpace(url) || url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme is "http" or "https" ? !string.IsNullOrEmpty(uri.Host) : uri.Scheme == "market";
    }

    void LaunchWithSystem(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        // The opener's output is not redirected: the browser it starts inherits the streams, and a pipe that
        // nobody reads (or that closes when this process lets go of it) would stall or kill the browser.
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
    }
}
