namespace Memfit.Platform.Services.Review;

/// <summary>
/// The review flow of a device without a store: it shows nothing. Every request is granted, and a launch
/// with what that manager's request gave ends without error; each answer comes at the next queue drain.
/// </summary>
public sealed class LocalReviewService(MainThreadQueue? queue = null) : IReviewService
{
    public IReviewFlowManager CreateManager() => new Manager(queue);

    private sealed class Manager(MainThreadQueue? queue) : IReviewFlowManager
    {
        public Task<ReviewRequestResult> RequestReviewFlow() =>
            MainThreadResult.Deliver(new ReviewRequestResult(ReviewErrorCode.NoError, new ReviewInfo(this)), queue);

        public Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info) =>
            MainThreadResult.Deliver(info is not null && ReferenceEquals(info.Issuer, this) ? ReviewErrorCode.NoError : ReviewErrorCode.InvalidRequest, queue);
    }
}
