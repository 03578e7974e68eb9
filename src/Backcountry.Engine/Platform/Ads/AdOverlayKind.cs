namespace Backcountry.Engine.Platform.Ads;

/// <summary>What the full-screen overlay is showing.</summary>
public enum AdOverlayKind { None, Interstitial, Rewarded, SecondNetworkVideo }
