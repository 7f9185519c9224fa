namespace TwinFrames.Services.Ads;

/// <summary>What the player earned by watching an ad.</summary>
public sealed record AdReward(string Type, double Amount);
