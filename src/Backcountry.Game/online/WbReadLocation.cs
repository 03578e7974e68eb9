using System.Collections;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Online;

/// <summary>
/// Looks the player's country up by IP when its scene starts, until an answer has been stored: the geolocation
/// service answers "/line" with lines of which the second is the country name ("LCT") and the third its code
/// ("CCODE"). A failed or short answer stores nothing, so the lookup runs again at the next start.
/// </summary>
public sealed class WbReadLocation : Behaviour
{
    public const string Path = "/line";
    /// <summary>A country name or code longer than this is not one; the answer is dropped.</summary>
    public const int MaxPieceLength = 100;

    protected override void Start()
    {
        if (PrefKeys.Country.Read(Runtime.Prefs) == PrefKeys.Country.Default) StartRoutine(GetLOC());
    }

    IEnumerator GetLOC()
    {
        if (Runtime.App.Settings.Host(BuildSettings.GeolocationRole).Length == 0)
        {
            Log.Info("Location: no geolocation host is set; not looked up");
            yield break;
        }
        var request = Runtime.Web.GetText(BuildSettings.GeolocationRole, Path);
        yield return request;
        if (request.Error.Length > 0) yield break;
        if (!TryParse(request.Text, out var country, out var code))
        {
            Log.Warning("Location: the answer does not hold a country name and code; nothing stored");
            yield break;
        }
        PrefKeys.Country.Write(Runtime.Prefs, country);
        PrefKeys.CountryCode.Write(Runtime.Prefs, code);
    }

    /// <summary>
    /// Pieces 1 and 2 of the body split at every carriage return and line feed, empty pieces dropped. False when
    /// there are fewer than three pieces, or when a piece is too long or holds control characters to be a name.
    /// </summary>
    public static bool TryParse(string body, out string country, out string code)
    {
        country = code = "";
        var pieces = (body ?? "").Split(['\r', '\n'], 4, StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length < 3) return false;
        if (!Plain(pieces[1]) || !Plain(pieces[2])) return false;
        country = pieces[1];
        code = pieces[2];
        return true;
    }

    static bool Plain(string piece) => piece.Length <= MaxPieceLength && !piece.Any(char.IsControl);
}
