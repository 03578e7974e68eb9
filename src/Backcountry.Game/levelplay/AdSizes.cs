namespace Backcountry.Game.Levelplay;

/// <summary>The banner size chosen in the scene: the standard banner, or a smart banner spanning the screen's width.</summary>
public enum AdSizes { Banner = 0, SmartBanner = 1 }
