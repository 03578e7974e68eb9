using System.Numerics;
using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Content.Kits;

/// <summary>
/// Keeps an update notice's window around its picture: the window takes the picture's size plus the room for the
/// heading above and the buttons below, and the picture sits under the heading. Without a picture (its download
/// failed) the window shows <see cref="fallback"/>, a text saying what the picture would have said, at
/// <see cref="fallbackSize"/>.
/// </summary>
public sealed class NoticeFrame : Behaviour
{
    public UiRect? window;
    public UiTexture? picture;
    public GameObject? fallback;
    public Vector2 fallbackSize = new(560, 150);
    /// <summary>Room above the picture (heading) and below it (buttons), and at each side.</summary>
    public float top = 84, bottom = 112, side = 28;

    protected override void LateUpdate()
    {
        if (window is null || picture is null) return;
        bool shown = picture.Texture is not null;
        var size = shown ? new Vector2(picture.Width, picture.Height) : fallbackSize;
        picture.GameObject.SetActive(shown);
        if (fallback is not null && fallback.ActiveSelf == shown) fallback.SetActive(!shown);
        var windowSize = size + new Vector2(2 * side, top + bottom);
        if (window.Size != windowSize) window.Size = windowSize;
        var rect = UiRect.Of(picture.GameObject);
        var place = new Vector2(0, top + size.Y / 2);
        if (rect.Position != place) rect.Position = place;
        if (fallback is not null) UiRect.Of(fallback).Position = place;
    }
}
