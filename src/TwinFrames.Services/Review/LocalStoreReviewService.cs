using TwinFrames.Engine;

namespace TwinFrames.Services.Review;

/// <summary>
/// The store's in-app review on this desktop, as the "review" settings say. A launch without error opens a
/// <see cref="ReviewDialogOverlay"/> (unless the store is set to show none) and completes once it has closed;
/// each answer is appended as a JSON line to "reviews.jsonl" in the data directory:
/// <c>{"time":"…","answer":"submitted","stars":4}</c>, <c>"later"</c> or, with no dialog, <c>"notShown"</c>.
/// </summary>
public sealed class LocalStoreReviewService : IStoreReviewService, IDisposable
{
    public const string FileName = "reviews.jsonl";

    private readonly ReviewSettings _settings;
    private readonly JsonLinesFile _file;
    private int _requests;

    public LocalStoreReviewService(string dataDirectory, ReviewSettings settings)
    {
        _settings = settings;
        _file = new JsonLinesFile(Path.Combine(dataDirectory, FileName));
    }

    /// <summary>The rating dialog on screen, if any (main thread).</summary>
    public ReviewDialogOverlay? Showing { get; private set; }

    public int Requests => Volatile.Read(ref _requests);

    public IReviewManager CreateReviewManager() => new Manager(this);

    public void Dispose() => _file.Dispose();

    private void Record(string answer, int? stars) =>
        _file.Append((Answer: answer, Stars: stars, Time: DateTime.UtcNow), static (json, e) =>
        {
            json.WriteStartObject();
            json.WriteString("time", e.Time);
            json.WriteString("answer", e.Answer);
            if (e.Stars is { } stars) json.WriteNumber("stars", stars);
            json.WriteEndObject();
        });

    private sealed class Manager(LocalStoreReviewService service) : IReviewManager
    {
        public Task<ReviewFlowRequest> RequestReviewFlowAsync()
        {
            var number = Interlocked.Increment(ref service._requests);
            var error = service._settings.Request;
            return ServiceThread.After(service._settings.DelaySeconds, () => new ReviewFlowRequest(error, error == ReviewErrorCode.NoError ? new ReviewInfo(number) : null));
        }

        public Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewInfo info)
        {
            ArgumentNullException.ThrowIfNull(info);
            var settings = service._settings;
            if (settings.Launch != ReviewErrorCode.NoError) return ServiceThread.After(0, () => settings.Launch);
            var world = World.Current;
            if (!settings.ShowsDialog || world is null || service.Showing is { IsOpen: true })
            {
                return ServiceThread.After(0, () =>
                {
                    service.Record("notShown", null);
                    return ReviewErrorCode.NoError;
                });
            }
            var closed = new TaskCompletionSource<ReviewErrorCode>(TaskCreationOptions.RunContinuationsAsynchronously);
            service.Showing = ReviewDialogOverlay.Open(world, stars =>
            {
                service.Showing = null;
                _ = ServiceThread.After(0, () =>
                {
                    service.Record(stars is null ? "later" : "submitted", stars);
                    closed.SetResult(ReviewErrorCode.NoError);
                });
            });
            return closed.Task;
        }
    }
}
