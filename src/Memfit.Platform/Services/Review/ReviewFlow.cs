namespace Memfit.Platform.Services.Review;

/// <summary>How a review flow operation ended.</summary>
public enum ReviewErrorCode
{
    NoError = 0,

    /// <summary>The store cannot show a review here (no store, no account, quota used up).</summary>
    Unavailable = 1,

    /// <summary>A launch was given review information that no request of this manager produced.</summary>
    InvalidRequest = 2,
}

/// <summary>The store's permission to show its review card once; produced by a request, consumed by a launch.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(IReviewFlowManager issuer) => Issuer = issuer;

    internal IReviewFlowManager Issuer { get; }
}

/// <summary>The outcome of a review request: an error code and, without an error, the review information.</summary>
public readonly record struct ReviewRequestResult(ReviewErrorCode Error, ReviewInfo? Info);

/// <summary>
/// One prompt's conversation with the store's in-app review flow: first a request, then a launch with what
/// the request gave. Both answer through the main-thread queue, never inside the call.
/// </summary>
public interface IReviewFlowManager
{
    Task<ReviewRequestResult> RequestReviewFlow();

    Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info);
}

/// <summary>Makes a fresh manager for each prompt.</summary>
public interface IReviewService
{
    IReviewFlowManager CreateManager();
}

/// <summary>The review service the game uses; the desktop stand-in until something else is installed.</summary>
public static class ReviewServices
{
    public static IReviewService Current { get; set; } = new LocalReviewService();

    /// <summary>Back to a fresh desktop stand-in.</summary>
    public static void Reset() => Current = new LocalReviewService();
}
