using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Online;

/// <summary>
/// The full update notice: on the first start of its scene and every third start after (the counter "UPDTv2"), it
/// asks the update-notice host for "qk_update.txt"; a number above the running version fetches "qk_update.png" and
/// shows <see cref="panel"/> with the picture and a button to the store page.
/// </summary>
public sealed class GUIUpdateSystem : Behaviour
{
    public const string VersionFile = "qk_update.txt", PictureFile = "qk_update.png";
    /// <summary>The counter value on which a start checks.</summary>
    const int CheckValue = 2;

    public string packetName = "";
    public GameObject? panel;
    public UiTexture? updateImage;
    /// <summary>The largest the picture is shown, in reference pixels; a larger picture is shrunk to fit.</summary>
    public Vector2 maxPictureSize = new(float.PositiveInfinity, float.PositiveInfinity);

    public int bundleVersion;
    bool _versionKnown;

    protected override void Awake()
    {
        if (packetName.Length == 0) packetName = Runtime.App.Identifier;
    }

    protected override void Start()
    {
        string version = Runtime.App.Version;
        Log.Info("V :" + version);
        _versionKnown = UpdateCheck.TryParseVersion(version, out bundleVersion);
        if (UpdateCount()) ChechUpdate();
    }

    /// <summary>Steps the start counter; true on the starts that check (the first, then every third).</summary>
    public bool UpdateCount()
    {
        var prefs = Runtime.Prefs;
        int count = PrefKeys.UpdateNoticeCounter.Read(prefs);
        if (count == CheckValue)
        {
            PrefKeys.UpdateNoticeCounter.Write(prefs, 0);
            return true;
        }
        // A stored value outside the cycle (edited, or from an older build) comes back into it: beyond the check
        // value it counts as due, below zero it restarts the cycle.
        if (count > CheckValue || count < 0)
        {
            Log.Warning($"Update notice: counter {count} is outside 0–{CheckValue}; counted as due");
            PrefKeys.UpdateNoticeCounter.Write(prefs, 0);
            return true;
        }
        PrefKeys.UpdateNoticeCounter.Write(prefs, count + 1);
        return false;
    }

    /// <summary>Starts the check of the version file; the notice shows when a newer version is in the store.</summary>
    public void ChechUpdate()
    {
        if (!_versionKnown)
        {
            Log.Warning("Update notice: the application version is not a decimal number; not checked");
            return;
        }
        StartRoutine(UpdateCheck.Run(this, bundleVersion, VersionFile, PictureFile, updateImage, maxPictureSize, () => panel?.SetActive(true)));
    }

    /// <summary>
    /// Opens the store page the rating prompt opens on this platform (the Android page on Android, the game's iPhone
    /// page on iPhone); the desktop has no store, so nothing is opened there rather than a phone's store link that no
    /// desktop can follow. The panel closes either way.
    /// </summary>
    public void ClickUpdate()
    {
        StoreLinks.OpenForPlatform(Runtime.App, Log, packetName);
        panel?.SetActive(false);
    }

    public void ClickCancel() => panel?.SetActive(false);
}
