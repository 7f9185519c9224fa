namespace TwinFrames.Services.Review;

/// <summary>One client of the store's in-app review. Operations complete on a service thread; callers wait for them frame by frame.</summary>
public interface IReviewManager
{
    Task<ReviewFlowRequest> RequestReviewFlowAsync();

    /// <summary>Launches the flow (call on the main thread); completes once the store's dialog, if any, has closed.</summary>
    Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewInfo info);
}
