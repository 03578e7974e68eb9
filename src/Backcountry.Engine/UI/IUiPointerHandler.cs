using System.Numerics;

namespace Backcountry.Engine.UI;

/// <summary>
/// A widget that follows the pointer once it is pressed on it (or on a child hit area): the UI system calls
/// <see cref="OnPointerDown"/>, then <see cref="OnPointerDrag"/> every frame the pointer stays down, then
/// <see cref="OnPointerUp"/> with whether it was released over the widget that was pressed. Positions are window pixels.
/// </summary>
public interface IUiPointerHandler
{
    void OnPointerDown(Vector2 screen);
    void OnPointerDrag(Vector2 screen);
    void OnPointerUp(Vector2 screen, bool releasedOver);
}
