namespace Backcountry.Engine.Platform.Ads;

/// <summary>How a second-network show ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }
