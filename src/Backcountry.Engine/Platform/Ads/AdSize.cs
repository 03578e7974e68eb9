namespace Backcountry.Engine.Platform.Ads;

/// <summary>Banner sizes of the first network: the standard 320 × 50 banner, or a full-width smart banner.</summary>
public enum AdSize { Banner = 0, SmartBanner = 1 }
