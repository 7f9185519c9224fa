namespace TwinFrames.Game.Ads;

/// <summary>What a rewarded video is watched for; the values index the ad slots.</summary>
public enum enmRewardedAdsType
{
    Hint = 0,
    Replay = 1,
    Multiplier = 2,
}
