using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;
using Backcountry.Game.Levelplay;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// The frame every menu-flow screen shares: its canvas over the backdrop, the title along the top, the cash pill at
/// the top right, a round back button at the top left, a rewarded-video button, the loading panel, and the
/// advertising object. Builders call these so the screens look like one game.
/// </summary>
public static class MenuKit
{
    /// <summary>
    /// A screen's canvas with the backdrop, the title (localized by <paramref name="titleKey"/>; none when empty) and the
    /// advertising object. The backdrop is the living valley of <see cref="MenuBackdrop"/> (its seed and parked vehicle
    /// make each screen's picture its own) under a shading that keeps texts readable; a screen that draws its own 3D
    /// scene asks for none.
    /// </summary>
    public static Transform Screen(Scene scene, string titleKey, int backdropSeed = 1, int backdropVehicle = 0, bool backdrop = true)
    {
        AdKit.Build(scene);
        if (backdrop) MenuBackdrop.Build(scene, backdropSeed, backdropVehicle);
        var canvas = UiKit.Canvas(scene).Transform;
        if (backdrop) MenuShade.Build(canvas);
        if (titleKey.Length > 0) UiKit.Title(canvas, "Title", "", new Vector2(0, 70), 64, UiAnchor.Top).Keyed(titleKey);
        return canvas;
    }

    /// <summary>The cash balance at the top right; the named object is the label.</summary>
    public static UiLabel Cash(Transform canvas, string name) =>
        UiKit.MoneyLabel(canvas, name, "", new Vector2(-160, 56), UiAnchor.TopRight, width: 240);

    /// <summary>The round back button at the top left.</summary>
    public static UiButton Back(Transform canvas, string name, Action onClick) =>
        UiKit.IconButton(canvas, name, "arrow_left", new Vector2(64, 56), 72, onClick);

    /// <summary>A "free cash" button that asks for a rewarded video: a play icon on the gold colour.</summary>
    public static UiButton RewardVideo(Transform canvas, string name, Vector2 center, Action onClick, UiAnchor anchor = UiAnchor.TopRight)
    {
        var b = UiKit.SecondaryButton(canvas, name, "", center, new Vector2(230, 64), onClick, anchor).Keyed("FREE_CASH");
        var icon = UiKit.Node(b.Transform, name + "Icon", new Vector2(30, 0), new Vector2(30, 30), UiAnchor.Left);
        UiKit.Sprite(icon, "play", UiKit.Palette.Gold).PreserveAspect = true;
        var caption = b.GetComponentInChildren<UiLabel>();
        if (caption is not null) caption.Padding = new Vector4(44, 0, 0, 0);
        return b;
    }

    /// <summary>The loading panel with its progress bar, hidden until a forward move shows it.</summary>
    public static GameObject Loading(Transform canvas, string name = "Loading") => UiKit.LoadingOverlay(canvas, name, out _);

    /// <summary>The advertising component of the run, if one is alive.</summary>
    public static AdCalls? Ads => AdCalls.instance;
}
