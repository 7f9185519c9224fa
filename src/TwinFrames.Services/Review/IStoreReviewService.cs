namespace TwinFrames.Services.Review;

/// <summary>The store's in-app review: where review managers come from.</summary>
public interface IStoreReviewService
{
    IReviewManager CreateReviewManager();
}
