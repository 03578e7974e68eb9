namespace Backcountry.Engine.UI;

/// <summary>Anchor presets for <see cref="UiRect.Place"/>: where on the parent the widget is pinned.</summary>
public enum UiAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
