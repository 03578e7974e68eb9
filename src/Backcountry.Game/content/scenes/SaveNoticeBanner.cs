/*
 * Assembles the save notice's interface once in the persistent scene, so that it outlives scene
 * loads. The SaveNotice component sits on the canvas and receives the panel, the label, the banner
 * object and the start-up and hub scene names, which makes this method the place where they are
 * wired together.
 */
using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Rendering;
using Backcountry.Engine.UI;
using Backcountry.Game.Content.Kits;
using Backcountry.Game.Loading;
using Backcountry.Game.Persistence;

namespace Backcountry.Game.Content.Scenes;

/// <summary>The save notice's banner across the top of the screen, in the scene kept across loads.</summary>
public static class SaveNoticeBanner
{
    /// <summary>Builds the banner in the scene kept across loads.</summary>
    public static SaveNotice Create(RuntimeCore runtime)
    {
        var scene = runtime.Scenes.Persistent;
        var canvas = UiKit.Canvas(scene, SaveNotice.ObjectName, sortOrder: 900);
        var notice = canvas.GameObject.AddComponent<SaveNotice>();
        var banner = UiKit.Node(canvas.Transform, SaveNotice.BannerName, SaveNotice.BannerCentre, SaveNotice.BannerSize, UiAnchor.Bottom);
        notice.panel = banner.AddComponent<UiPanel>();
        UiKit.Sprite(banner, "rounded", Color.FromHex("#5A1E1E").WithAlpha(0.94f));
        notice.message = UiKit.Label(banner.Transform, "SaveNoticeText", "", Vector2.Zero, SaveNotice.BannerSize - new Vector2(24, 4), 18, anchor: UiAnchor.Center);
        notice.message.Wrap = true;
        notice.banner = banner;
        notice.startUpScene = StartupScene.Name;
        notice.hubScene = SceneLoader.MainScene;
        // Only the banner is switched off; the component is on the canvas object above it, which
        // stays active while nothing is shown.
        banner.SetActive(false);
        return notice;
    }
}
