using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Online;

/// <summary>
/// The mini update notice, on Android only: every start of its scene asks for "qk_mini_update.txt"; a number above
/// the running version fetches "qk_mini_update.png" and shows <see cref="panel"/> in place of <see cref="feedbackPanel"/>.
/// </summary>
public sealed class GUIMiniUpdateSystem : Behaviour
{
    public const string VersionFile = "qk_mini_update.txt", PictureFile = "qk_mini_update.png";

    public GameObject? feedbackPanel;
    public GameObject? panel;
    public UiTexture? miniTexture;
    public int bundleVersion;
    public string packetName = "";
    /// <summary>The largest the picture is shown, in reference pixels; a larger picture is shrunk to fit.</summary>
    public Vector2 maxPictureSize = new(float.PositiveInfinity, float.PositiveInfinity);

    protected override void Awake()
    {
        if (packetName.Length == 0) packetName = Runtime.App.Identifier;
    }

    protected override void Start()
    {
        if (Runtime.App.Platform != RuntimePlatform.Android) return;
        ChechUpdate();
    }

    public void ChechUpdate()
    {
        if (!UpdateCheck.TryParseVersion(Runtime.App.Version, out bundleVersion))
        {
            Log.Warning("Mini update notice: the application version is not a decimal number; not checked");
            return;
        }
        StartRoutine(UpdateCheck.Run(this, bundleVersion, VersionFile, PictureFile, miniTexture, maxPictureSize, Show));
    }

    /// <summary>Opens the store page of the running platform; the notice stays open.</summary>
    public void OnClickUpdate()
    {
        var app = Runtime.App;
        switch (app.Platform)
        {
            case RuntimePlatform.Android: app.OpenUrl(StoreLinks.Android(app.Settings, packetName)); break;
            case RuntimePlatform.IPhone: app.OpenUrl(app.Settings.IPhoneStorePage); break;
        }
    }

    void Show()
    {
        panel?.SetActive(true);
        feedbackPanel?.SetActive(false);
    }
}
