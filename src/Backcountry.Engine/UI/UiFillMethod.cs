namespace Backcountry.Engine.UI;

/// <summary>How a sprite is cut when its <see cref="UiSprite.FillAmount"/> is below 1.</summary>
public enum UiFillMethod { None, Horizontal, Vertical }
