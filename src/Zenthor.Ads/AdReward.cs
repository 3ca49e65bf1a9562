namespace Zenthor.Ads;

/// <summary>A rewarded video's reward: valid only when the video was watched to its end.</summary>
public readonly record struct AdReward(bool IsValid, string EventId, string RewardName, int RewardAmount, string Location, string Tag, string RawData);
