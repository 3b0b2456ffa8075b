namespace Tumbleton.Platform;

/// <summary>The placement a rewarded video was shown for, with its reward.</summary>
public sealed record AdNetworkPlacement(string PlacementName, string RewardName, int RewardAmount);
