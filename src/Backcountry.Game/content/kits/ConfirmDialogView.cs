using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Content.Kits;

/// <summary>The parts of a confirmation dialog built by <see cref="UiKit.ConfirmDialog"/>; hiding and showing only.</summary>
public sealed class ConfirmDialogView : Component
{
    public UiLabel Message = null!;
    public UiButton Confirm = null!;
    public UiButton Cancel = null!;

    public void Show(string? message = null)
    {
        if (message is not null) Message.Text = message;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
