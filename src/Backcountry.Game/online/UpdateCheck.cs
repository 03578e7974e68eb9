using System.Collections;
using System.Globalization;
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Online;

/// <summary>
/// The check both update notices run: fetch the version file from the update-notice host; when its number is above
/// the running version, fetch the picture, put it in the notice's texture widget at its own size and show the
/// notice. A failed version request ends the check silently; a failed picture still shows the notice, whose panel
/// then says in words what the picture would have shown.
/// </summary>
static class UpdateCheck
{
    /// <summary>Every notice file lies in this folder of the update-notice host.</summary>
    public const string Folder = "qk/";

    /// <summary>A version text parsed as a decimal integer, white space around it allowed; false for anything else.</summary>
    public static bool TryParseVersion(string? text, out int version) =>
        int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out version);

    /// <param name="owner">The notice component (its routine, log and runtime).</param>
    /// <param name="bundleVersion">The running version.</param>
    /// <param name="maxPictureSize">A larger picture is shrunk to fit, keeping its shape.</param>
    /// <param name="show">Shows the notice once the picture request has finished.</param>
    public static IEnumerator Run(Behaviour owner, int bundleVersion, string versionFile, string pictureFile, UiTexture? texture,
        Vector2 maxPictureSize, Action show)
    {
        try
        {
            var steps = Check(owner, bundleVersion, versionFile, pictureFile, texture, maxPictureSize, show);
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally
        {
            // Every way out says so once: whoever waits on the check (a test, a log reader) knows it has had its say.
            owner.Log.Info(CheckOver);
        }
    }

    /// <summary>The line logged when a check has ended, however it ended.</summary>
    public const string CheckOver = "Update notice: check over";

    static IEnumerator Check(Behaviour owner, int bundleVersion, string versionFile, string pictureFile, UiTexture? texture,
        Vector2 maxPictureSize, Action show)
    {
        var log = owner.Log;
        if (owner.Runtime.App.Settings.Host(BuildSettings.UpdatesRole).Length == 0)
        {
            log.Info("Update notice: no update host is set; not checked");
            yield break;
        }
        var versionRequest = owner.Runtime.Web.GetText(BuildSettings.UpdatesRole, Folder + versionFile);
        yield return versionRequest;
        if (versionRequest.Error.Length > 0) yield break;

        string body = versionRequest.Text;
        log.Info("server " + Excerpt(body));
        if (!TryParseVersion(body, out int v))
        {
            log.Warning("Update notice: the version file does not hold a decimal number; no notice");
            yield break;
        }
        log.Info("################ " + v);
        if (bundleVersion >= v) yield break;

        var pictureRequest = owner.Runtime.Web.GetPicture(BuildSettings.UpdatesRole, Folder + pictureFile);
        yield return pictureRequest;
        if (texture is not null)
        {
            if (pictureRequest.Texture is { } picture)
            {
                texture.Texture = picture;
                var size = Fit(new Vector2(picture.Width, picture.Height), maxPictureSize);
                texture.Width = size.X;
                texture.Height = size.Y;
            }
            else
            {
                texture.Texture = null;
                log.Warning("Update notice: picture not loaded (" + pictureRequest.Error + "); the notice shows its text");
            }
        }
        show();
    }

    /// <summary>The picture's own size, or shrunk to fit <paramref name="room"/> with its shape kept.</summary>
    public static Vector2 Fit(Vector2 size, Vector2 room)
    {
        if (size.X <= room.X && size.Y <= room.Y) return size;
        float scale = MathF.Min(room.X / size.X, room.Y / size.Y);
        return new Vector2(MathF.Floor(size.X * scale), MathF.Floor(size.Y * scale));
    }

    /// <summary>The start of a downloaded text for the log, on one line.</summary>
    static string Excerpt(string text)
    {
        var clean = new string(text.Take(40).Select(c => char.IsControl(c) ? ' ' : c).ToArray()).TrimEnd();
        return text.Length > 40 ? clean + "…" : clean;
    }
}
