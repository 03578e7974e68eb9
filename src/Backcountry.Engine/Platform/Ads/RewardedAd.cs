namespace Backcountry.Engine.Platform.Ads;

/// <summary>A first-network rewarded ad: watching it to the end raises <see cref="UserEarnedReward"/> before <see cref="FullScreenAd.Closed"/>.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(Advertising ads, string unitId) : base(ads, unitId, "rewarded") { }

    /// <summary>What the simulated network pays.</summary>
    public AdReward Reward { get; set; } = new("coins", 1);

    public event Action<AdReward>? UserEarnedReward;

    internal override void OnCompleted()
    {
        Ads.Note("first: rewarded earned reward");
        if (!IsDestroyed) Ads.Notifications.Raise(ref UserEarnedReward, Reward, "first: rewarded earned reward");
    }
}
