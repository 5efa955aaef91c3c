namespace Memfit.Platform.Services.Review;

/// <summary>
/// The review flow of a device without a store: it shows nothing and records that it was asked.
/// The answers can be scripted, so the same class serves the tests.
/// </summary>
public sealed class LocalReviewService(MainThreadQueue? queue = null) : IReviewService
{
    private readonly MainThreadQueue? _queue = queue;

    /// <summary>What every request answers; no error by default.</summary>
    public ReviewErrorCode RequestError { get; set; }

    /// <summary>What every launch answers (unless its information is not from its manager); no error by default.</summary>
    public ReviewErrorCode LaunchError { get; set; }

    public int ManagersCreated { get; private set; }

    public int Requests { get; private set; }

    public int Launches { get; private set; }

    public IReviewFlowManager CreateManager()
    {
        ManagersCreated++;
        return new Manager(this);
    }

    private sealed class Manager(LocalReviewService owner) : IReviewFlowManager
    {
        public Task<ReviewRequestResult> RequestReviewFlow()
        {
            owner.Requests++;
            var error = owner.RequestError;
            var result = error == ReviewErrorCode.NoError
                ? new ReviewRequestResult(ReviewErrorCode.NoError, new ReviewInfo(this))
                : new ReviewRequestResult(error, null);
            return MainThreadResult.Deliver(result, owner._queue);
        }

        public Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info)
        {
            owner.Launches++;
            var error = info is null || !ReferenceEquals(info.Issuer, this) ? ReviewErrorCode.InvalidRequest : owner.LaunchError;
            return MainThreadResult.Deliver(error, owner._queue);
        }
    }
}
