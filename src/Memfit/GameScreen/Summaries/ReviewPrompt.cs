using System.Collections;
using Memfit.Platform.Engine.Routines;
using Memfit.Platform.Services;
using Memfit.Platform.Services.Review;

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

    /// <summary>One summary's prompt: the manager and review information between its two halves.</summary>
    public sealed class Flow
    {
        private IReviewFlowManager? _manager;
        private ReviewInfo? _info;

        /// <summary>
        /// The request half of the prompt. The flag is stored before asking, so a failed prompt is never repeated;
        /// with review information in hand <paramref name="launch"/> starts the launch half.
        /// </summary>
        public IEnumerator Request(Action launch)
        {
            yield return new WaitForSeconds(DelaySeconds);
            PlatformServices.Settings.SetInt(ReviewPromptedKey, 1);
            PlatformServices.Settings.Save();
            _manager = ReviewServices.Current.CreateManager();
            var request = _manager.RequestReviewFlow();
            yield return request;
            if (!request.IsCompletedSuccessfully || request.Result.Error != ReviewErrorCode.NoError || request.Result.Info is null)
            {
                yield break;
            }

            _info = request.Result.Info;
            launch();
        }

        /// <summary>The launch half; its outcome is reported nowhere.</summary>
        public IEnumerator Launch()
        {
            if (_manager is null || _info is null)
            {
                yield break;
            }

            var launch = _manager.LaunchReviewFlow(_info);
            yield return launch;
            _info = null;
            if (launch.IsCompletedSuccessfully && launch.Result == ReviewErrorCode.NoError)
            {
                yield return null;
            }
        }
    }
}
