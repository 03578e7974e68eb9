using Backcountry.Engine.Core;
using Backcountry.Engine.UI;

namespace Backcountry.Game.Online;

/// <summary>
/// A button that runs a list of callbacks, in list order, on every click. A <see cref="UiButton"/> on the same object
/// clicks it.
/// </summary>
public sealed class GUIButton : Behaviour
{
    public readonly CallbackList onClick = new();

    protected override void Awake() => GetComponent<UiButton>()?.OnClick.Add(OnClick);

    public void OnClick() => onClick.Invoke();
}
