using Backcountry.Engine.Core;

namespace Backcountry.Engine.UI;

/// <summary>The four ways the keys, the d-pad and the stick move the focus.</summary>
public enum UiNavDirection { Up, Down, Left, Right }

/// <summary>
/// A widget the keyboard and the gamepad can focus and press (<see cref="UiButton"/> and <see cref="UiSlider"/>); the
/// UI system finds every one that is laid out, visible and on top, so new widgets join the navigation by themselves.
/// </summary>
public interface IUiFocusable
{
    /// <summary>False takes the widget out of the navigation for good (a driving pedal, a decoration).</summary>
    bool Focusable { get; }

    /// <summary>The screen's main action (Play, Drive, Next, Buy, Start): focused first when the screen comes up.</summary>
    bool FocusFirst { get; }

    /// <summary>Whether the widget takes a press now (interactable, enabled, its hit area on).</summary>
    bool TakesFocusInput { get; }

    /// <summary>Enter, Space or the pad's A on the focused widget.</summary>
    void FocusAccept();

    /// <summary>Left or right on the focused widget (−1 or +1); true when the widget used it (a slider), false to move the focus.</summary>
    bool FocusAdjust(int step);
}

/// <summary>
/// Navigation hints on a widget or a branch of the tree: <see cref="Skip"/> keeps everything under the object out of
/// the focus (a driving scene's heads-up buttons, which must never take the driving keys), the four neighbours
/// override the layout where it misleads, and widgets sharing a <see cref="Choice"/> group are picked as the focus
/// moves across them with left and right (a row of exclusive options).
/// </summary>
public sealed class UiNavigation : Component
{
    public bool Skip;
    public GameObject? Up, Down, Left, Right;
    public string? Choice;

    internal GameObject? Towards(UiNavDirection d) => d switch
    {
        UiNavDirection.Up => Up,
        UiNavDirection.Down => Down,
        UiNavDirection.Left => Left,
        _ => Right,
    };

    /// <summary>The object's navigation hints (added on first use).</summary>
    public static UiNavigation Of(GameObject go) => go.GetComponent<UiNavigation>() ?? go.AddComponent<UiNavigation>();

    /// <summary>Keeps <paramref name="root"/> and everything under it out of the keyboard and pad focus.</summary>
    public static void SkipBranch(GameObject root) => Of(root).Skip = true;
}
