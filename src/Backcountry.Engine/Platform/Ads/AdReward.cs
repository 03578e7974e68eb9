namespace Backcountry.Engine.Platform.Ads;

/// <summary>What a rewarded ad pays, as its network reports it.</summary>
public readonly record struct AdReward(string Type, double Amount);
