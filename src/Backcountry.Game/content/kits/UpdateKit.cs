using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.Platform;
using Backcountry.Engine.UI;
using Backcountry.Game.Online;
using Backcountry.Game.Shared;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The update notices a screen places: the full notice (a window over a dim layer with the downloaded picture, Update
/// and Later) and, on Android, the mini notice in a corner slot that otherwise holds a small feedback card. Objects
/// are named after the components and their fields (<c>GUIUpdateSystem</c>, <c>panel</c>, <c>updateImage</c>,
/// <c>GUIMiniUpdateSystem</c>, <c>miniPanel</c>, <c>miniTexture</c>, <c>feedbackPanel</c>), so scenarios find them.
/// </summary>
public static class UpdateKit
{
    /// <summary>The largest the full notice's picture is shown at the 1280 × 720 reference size.</summary>
    public static readonly Vector2 MaxPicture = new(1100, 500);
    /// <summary>The largest the mini notice's picture is shown.</summary>
    public static readonly Vector2 MaxMiniPicture = new(300, 120);

    /// <summary>Both notices on <paramref name="canvas"/>; the mini slot sits at <paramref name="miniCenter"/>.</summary>
    public static void Build(Transform canvas, Vector2 miniCenter, UiAnchor miniAnchor)
    {
        Full(canvas);
        Mini(canvas, miniCenter, miniAnchor);
    }

    public static GUIUpdateSystem Full(Transform canvas)
    {
        var holder = UiKit.Fill(canvas, nameof(GUIUpdateSystem));
        UiRect.Of(holder).Depth = 440;
        var notice = holder.AddComponent<GUIUpdateSystem>();
        notice.maxPictureSize = MaxPicture;

        var layer = UiKit.Fill(holder.Transform, nameof(GUIUpdateSystem.panel));
        UiKit.Sprite(layer, "white", UiKit.Palette.Shade);
        layer.AddComponent<UiHitArea>();
        var window = UiKit.Panel(layer.Transform, "UpdateWindow", Vector2.Zero, new Vector2(640, 360), UiAnchor.Center);
        var w = window.Transform;
        UiKit.Label(w, "UpdateTitle", "", new Vector2(0, 44), new Vector2(560, 48), 34, "display", anchor: UiAnchor.Top)
            .Keyed(UpdateTexts.Title).ShrinkToFit = true;
        var image = UiKit.Node(w, nameof(GUIUpdateSystem.updateImage), new Vector2(0, 160), new Vector2(560, 150), UiAnchor.Top).AddComponent<UiTexture>();
        var fallback = UiKit.Label(w, "UpdateFallback", "", new Vector2(0, 160), new Vector2(520, 150), 26, color: UiKit.Palette.TextMuted,
            anchor: UiAnchor.Top).Keyed(UpdateTexts.Fallback);
        fallback.Wrap = true;

        var update = UiKit.PrimaryButton(w, nameof(GUIUpdateSystem.ClickUpdate), "", new Vector2(-140, -56), new Vector2(256, 68), notice.ClickUpdate,
            UiAnchor.Bottom).Keyed(UpdateTexts.Update);
        AddIcon(update, "arrow_down");
        UiKit.SecondaryButton(w, nameof(GUIUpdateSystem.ClickCancel), "", new Vector2(140, -56), new Vector2(256, 68), notice.ClickCancel,
            UiAnchor.Bottom).Keyed(UpdateTexts.Later);

        var frame = window.AddComponent<NoticeFrame>();
        frame.window = UiRect.Of(window);
        frame.picture = image;
        frame.fallback = fallback.GameObject;

        notice.panel = layer;
        notice.updateImage = image;
        layer.SetActive(false);
        return notice;
    }

    /// <summary>The corner slot: the feedback card (Android only), replaced by the mini notice when there is news.</summary>
    public static GUIMiniUpdateSystem Mini(Transform canvas, Vector2 center, UiAnchor anchor)
    {
        var size = new Vector2(330, 112);
        var holder = UiKit.Node(canvas, nameof(GUIMiniUpdateSystem), center, size, anchor);
        UiRect.Of(holder).Depth = 40;
        var mini = holder.AddComponent<GUIMiniUpdateSystem>();
        mini.maxPictureSize = MaxMiniPicture;
        var h = holder.Transform;

        // The feedback card: a line and the rating button.
        var feedback = UiKit.Panel(h, nameof(GUIMiniUpdateSystem.feedbackPanel), Vector2.Zero, size, UiAnchor.Center);
        UiKit.Label(feedback.Transform, "FeedbackTitle", "", new Vector2(0, 28), new Vector2(300, 32), 22, "bold", anchor: UiAnchor.Top)
            .Keyed(UpdateTexts.FeedbackTitle).ShrinkToFit = true;
        PromptKit.RateButton(feedback.Transform, "FeedbackRate", new Vector2(0, -34), UiAnchor.Bottom, new Vector2(220, 52));
        feedback.SetActive(holder.Scene.Runtime.App.Platform == RuntimePlatform.Android);

        // The mini notice: the picture as a button to the store, with a close cross.
        var panel = UiKit.Panel(h, "miniPanel", Vector2.Zero, size, UiAnchor.Center);
        var p = panel.Transform;
        UiKit.Label(p, "MiniTitle", "", new Vector2(116, 18), new Vector2(200, 24), 18, "bold", TextAlign.Left, UiKit.Palette.Gold, UiAnchor.TopLeft)
            .Keyed(UpdateTexts.MiniTitle);
        var texture = UiKit.Node(p, nameof(GUIMiniUpdateSystem.miniTexture), new Vector2(0, 14), new Vector2(300, 64), UiAnchor.Center).AddComponent<UiTexture>();
        var open = UiKit.Fill(p, nameof(GUIMiniUpdateSystem.OnClickUpdate));
        open.AddComponent<UiHitArea>();
        open.AddComponent<UiButton>().OnClick.Add(mini.OnClickUpdate);
        UiKit.IconButton(p, "CloseMiniUpdate", "close", new Vector2(-20, 18), 30, () => panel.SetActive(false), anchor: UiAnchor.TopRight);

        mini.feedbackPanel = feedback;
        mini.panel = panel;
        mini.miniTexture = texture;
        panel.SetActive(false);
        return mini;
    }

    static void AddIcon(UiButton button, string icon)
    {
        var go = UiKit.Node(button.Transform, button.GameObject.Name + "Icon", new Vector2(36, 0), new Vector2(28, 28), UiAnchor.Left);
        UiKit.Sprite(go, icon, UiKit.Palette.Text).PreserveAspect = true;
    }
}
