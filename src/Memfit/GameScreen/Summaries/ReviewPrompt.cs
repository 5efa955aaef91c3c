using System.Collections;
using Memfit.Platform;
using Memfit.Platform.Services;

namespace Memfit.GameScreen.Summaries;

/// <summary>
/// The finished-game count and the one-time store review request that both summaries share.
/// </summary>
internal static class ReviewPrompt
{
    public const string GamesPlayedKey = "games_played";
    public const string ReviewPromptedKey = "review_prompted";

    /// <summary>Games a player finishes before the store's review is asked for.</summary>
    public const int GamesBeforePrompt = 10;

    public const float DelaySeconds = 3f;

    /// <summary>Counts one finished game and says whether the review is to be asked for now.</summary>
    public static bool CountFinishedGame()
    {
        var store = PlatformServices.Settings;
        var n = store.GetInt(GamesPlayedKey) + 1;
        store.SetInt(GamesPlayedKey, n);
        store.Save();
        return n >= GamesBeforePrompt && store.GetInt(ReviewPromptedKey) == 0;
    }

    /// <summary>
    /// The request half of the prompt. The flag is stored before asking, so a failed prompt is never repeated;
    /// with review information in hand <paramref name="launch"/> starts the launch half.
    /// </summary>
    public static IEnumerator Request(Action<IReviewFlowManager> keepManager, Action<ReviewInfo> launch)
    {
        yield return new WaitForSeconds(DelaySeconds);
        PlatformServices.Settings.SetInt(ReviewPromptedKey, 1);
        PlatformServices.Settings.Save();
        var manager = ReviewServices.Current.CreateManager();
        keepManager(manager);
        var request = manager.RequestReviewFlow();
        yield return request;
        if (!request.IsCompletedSuccessfully || request.Result.Error != ReviewErrorCode.NoError || request.Result.Info is null)
        {
            yield break;
        }

        launch(request.Result.Info);
    }

    /// <summary>The launch half; its outcome is reported nowhere.</summary>
    public static IEnumerator Launch(IReviewFlowManager? manager, ReviewInfo? info, Action dropInfo)
    {
        if (manager is null || info is null)
        {
            yield break;
        }

        var launch = manager.LaunchReviewFlow(info);
        yield return launch;
        dropInfo();
        if (launch.IsCompletedSuccessfully && launch.Result == ReviewErrorCode.NoError)
        {
            yield return null;
        }
    }
}
