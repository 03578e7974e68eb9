using Backcountry.Engine.Core;

namespace Backcountry.Engine.UI;

/// <summary>
/// A layer above the UI's widgets that can cover them, such as a full-screen advertisement. Registered with
/// <see cref="UiSystem.AddOverlay"/>; the UI asks every registered overlay before a widget may be pressed or clicked,
/// by the pointer or by code. An overlay made of widgets itself (on a canvas sorted above the others, with a hit area
/// over the screen) also takes the pointer through the ordinary hit test.
/// </summary>
public interface IUiOverlay
{
    /// <summary>Whether the overlay covers <paramref name="widget"/> now (false for the overlay's own widgets).</summary>
    bool Covers(GameObject widget);
}
