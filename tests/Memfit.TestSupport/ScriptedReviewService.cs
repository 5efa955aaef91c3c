using Memfit.Platform.Services;
using Memfit.Platform.Services.Review;

namespace Memfit.TestSupport;

/// <summary>
/// A review flow that answers as the test scripts it and counts what it was asked. Unscripted, it answers
/// as the game's own local service, whose rule also refuses information from another manager.
/// </summary>
public sealed class ScriptedReviewService(MainThreadQueue? queue = null) : IReviewService
{
    private readonly LocalReviewService _local = new(queue);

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
        return new Manager(this, _local.CreateManager(), queue);
    }

    private sealed class Manager(ScriptedReviewService owner, IReviewFlowManager local, MainThreadQueue? queue) : IReviewFlowManager
    {
        public Task<ReviewRequestResult> RequestReviewFlow()
        {
            owner.Requests++;
            return owner.RequestError == ReviewErrorCode.NoError
                ? local.RequestReviewFlow()
                : MainThreadResult.Deliver(new ReviewRequestResult(owner.RequestError, null), queue);
        }

        public Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info)
        {
            owner.Launches++;
            return owner.LaunchError != ReviewErrorCode.NoError && ReferenceEquals(info?.Issuer, local)
                ? MainThreadResult.Deliver(owner.LaunchError, queue)
                : local.LaunchReviewFlow(info!);
        }
    }
}
