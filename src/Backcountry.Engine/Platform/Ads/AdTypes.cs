namespace Backcountry.Engine.Platform.Ads;

/// <summary>Banner sizes of the first network: the standard 320 × 50 banner, or a full-width smart banner.</summary>
public enum AdSize { Banner = 0, SmartBanner = 1 }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>What a rewarded ad pays, as its network reports it.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>How a second-network show ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>What the full-screen overlay is showing.</summary>
public enum AdOverlayKind { None, Interstitial, Rewarded, SecondNetworkVideo }
