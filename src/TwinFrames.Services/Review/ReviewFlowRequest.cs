namespace TwinFrames.Services.Review;

/// <summary>How a review flow request ended: an error code and, without error, the flow's token.</summary>
public sealed record ReviewFlowRequest(ReviewErrorCode Error, ReviewInfo? Info);
