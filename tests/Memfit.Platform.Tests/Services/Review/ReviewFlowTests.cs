/*
 * Checks the two-step review flow: a manager answers a request with information, and that
 * information is handed back to the same manager to launch the review. Both the local and the
 * scripted service answer through the shared main-thread queue, so each step is called, seen
 * pending, drained and then awaited. The scripted one also counts calls and returns chosen errors.
 */
using Memfit.Platform.Services;
using Memfit.Platform.Services.Review;
using Memfit.TestSupport;

namespace Memfit.Platform.Tests.Services.Review;

public sealed class ReviewFlowTests
{
    private readonly MainThreadQueue _queue = new();

    [Fact]
    public async Task The_local_service_grants_a_request_and_its_launch_each_at_the_next_drain()
    {
        var manager = new LocalReviewService(_queue).CreateManager();
        var request = manager.RequestReviewFlow();
        Assert.False(request.IsCompleted); // never inside the call
        _queue.Drain();
        var answer = await request;
        Assert.Equal(ReviewErrorCode.NoError, answer.Error);

        var launch = manager.LaunchReviewFlow(answer.Info!);
        Assert.False(launch.IsCompleted);
        _queue.Drain();
        Assert.Equal(ReviewErrorCode.NoError, await launch);
    }

    /// <summary>
    /// In the last pair the launch answer is never reached, because a refused request yields no
    /// information to launch with.
    /// </summary>
    public static TheoryData<ReviewErrorCode, ReviewErrorCode> Outcomes => new()
    {
        // request answers, launch answers
        { ReviewErrorCode.NoError, ReviewErrorCode.NoError },
        { ReviewErrorCode.NoError, ReviewErrorCode.Unavailable },
        { ReviewErrorCode.Unavailable, ReviewErrorCode.NoError },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task RequestThenLaunchAnswerAtTheNextDrainAndAreRecorded(ReviewErrorCode requestError, ReviewErrorCode launchError)
    {
        var service = new ScriptedReviewService(_queue) { RequestError = requestError, LaunchError = launchError };
        var manager = service.CreateManager();
        var request = manager.RequestReviewFlow();
        Assert.False(request.IsCompleted); // never inside the call
        _queue.Drain();
        var answer = await request;
        Assert.Equal(requestError, answer.Error);
        // Information comes with a granted request and only then, which is what lets the first
        // test use it without a null check.
        Assert.Equal(requestError == ReviewErrorCode.NoError, answer.Info is not null);
        Assert.Equal(1, service.Requests);

        if (answer.Info is { } info)
        {
            var launch = manager.LaunchReviewFlow(info);
            Assert.False(launch.IsCompleted);
            _queue.Drain();
            Assert.Equal(launchError, await launch);
            Assert.Equal(1, service.Launches);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task InformationFromAnotherManagerIsRefused(bool scripted)
    {
        IReviewService service = scripted
            ? new ScriptedReviewService(_queue) { LaunchError = ReviewErrorCode.Unavailable }
            : new LocalReviewService(_queue);
        var first = service.CreateManager();
        var request = first.RequestReviewFlow();
        _queue.Drain();
        // The service makes a second manager here; it has issued nothing, so it must turn down the
        // first one's information.
        var launch = service.CreateManager().LaunchReviewFlow((await request).Info!);
        _queue.Drain();
        Assert.Equal(ReviewErrorCode.InvalidRequest, await launch);
        if (service is ScriptedReviewService counting)
        {
            Assert.Equal(2, counting.ManagersCreated);
        }
    }
}
