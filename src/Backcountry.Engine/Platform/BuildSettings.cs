using System.Text.Json;
using System.Text.Json.Serialization;

namespace Backcountry.Engine.Platform;

/// <summary>
/// Build settings shipped beside the executable ("settings.json"; <c>--settings FILE</c> replaces it):
/// endpoint hosts, the application identifier, store links, the privacy-policy address, advertising
/// identifiers and the version. Unset hosts are empty texts: requests to them fail at once.
/// Nothing here is secret and nothing here is logged in full.
/// </summary>
public sealed record BuildSettings
{
    public const string FileName = "settings.json";

    /// <summary>Host roles: update notices, install and sales reporting, IP geolocation, cross-promotion cards.</summary>
    public const string UpdatesRole = "updates", ReportingRole = "reporting", GeolocationRole = "geolocation", PromotionRole = "promotion";

    /// <summary>The application's version as a decimal integer string ("1", "27").</summary>
    public string Version { get; init; } = "1";
    public string ApplicationId { get; init; } = "com.backcountry.offroad";
    public string ProductName { get; init; } = "Backcountry";

    /// <summary>Endpoint hosts by role: "updates", "reporting", "geolocation", "promotion". Each is a base URL.</summary>
    public Dictionary<string, string> Hosts { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The developer's page in the store.</summary>
    public string DeveloperPage { get; init; } = "";
    /// <summary>Store details address; the application identifier is appended ("market://details?id=").</summary>
    public string StoreDetails { get; init; } = "market://details?id=";
    /// <summary>This game's page in the iPhone store (the iPhone branch of the update notice).</summary>
    public string IPhoneStorePage { get; init; } = "";
    public string PrivacyPolicy { get; init; } = "";

    /// <summary>Advertising identifiers by name (application ids, unit ids of each network).</summary>
    public Dictionary<string, string> Ads { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The store page of this application.</summary>
    [JsonIgnore] public string StorePage => StoreDetails + ApplicationId;

    /// <summary>The base URL for a role ("https://updates.example.net"), or "" when unset.</summary>
    public string Host(string role) => Hosts is not null && Hosts.TryGetValue(role, out var h) ? (h ?? "").Trim() : "";
    public string AdId(string name) => Ads is not null && Ads.TryGetValue(name, out var v) ? v ?? "" : "";

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = true,
        WriteIndented = true,
    };

    /// <summary>A settings file larger than this is not settings.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Reads a settings file; a missing or malformed file gives the defaults and a logged error.</summary>
    public static BuildSettings Load(string path, Core.Log log)
    {
        if (TryLoad(path, log, out var settings, out var error)) return settings;
        log.Error($"Settings {path} could not be read ({error}); using built-in defaults");
        return new BuildSettings();
    }

    /// <summary>Reads a settings file; false with the reason when it is missing, not a regular file, too large, unreadable or malformed.</summary>
    public static bool TryLoad(string path, Core.Log log, out BuildSettings settings, out string error)
    {
        settings = new BuildSettings();
        error = "";
        try
        {
            // A pipe or a device in place of the file is refused unopened; a file is read only up to the cap.
            var text = SafeFile.ReadAllTextCapped(path, MaxFileBytes, out error);
            if (text is null) return false;
            var s = JsonSerializer.Deserialize<BuildSettings>(text, Options) ?? new BuildSettings();
            s = s.WithoutNulls();
            if (!s.Version.All(char.IsAsciiDigit) || s.Version.Length == 0)
            {
                log.Error($"Settings {path}: version '{s.Version}' is not a decimal integer; using 1");
                s = s with { Version = "1" };
            }
            settings = s;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>A file may spell any value as null; it reads as the empty value, never as a missing object.</summary>
    BuildSettings WithoutNulls() => this with
    {
        Version = Version ?? "",
        ApplicationId = ApplicationId ?? "",
        ProductName = ProductName ?? "Backcountry",
        Hosts = Hosts ?? new(StringComparer.Ordinal),
        DeveloperPage = DeveloperPage ?? "",
        StoreDetails = StoreDetails ?? "",
        IPhoneStorePage = IPhoneStorePage ?? "",
        PrivacyPolicy = PrivacyPolicy ?? "",
        Ads = Ads ?? new(StringComparer.Ordinal),
    };

    public string ToJson() => JsonSerializer.Serialize(this, Options);
}
