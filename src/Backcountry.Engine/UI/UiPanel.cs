namespace Backcountry.Engine.UI;

/// <summary>
/// Groups widgets: its <see cref="Alpha"/> multiplies the alpha of everything under it (its own object included),
/// and with <see cref="ClipChildren"/> what lies under it is cut to its rectangle. A panel at alpha 0 is hidden
/// and its hit areas take no pointer, though its objects stay active.
/// </summary>
public sealed class UiPanel : Core.Component
{
    public float Alpha = 1f;
    public bool ClipChildren;
}
