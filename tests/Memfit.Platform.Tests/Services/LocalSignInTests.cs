/*
 * Checks the local game services and the local authentication service together, over one temporary
 * folder and one main-thread queue per test. Every call returns a task that must still be pending,
 * and Await drains the queue to deliver its answer. A sign-in has a fixed order: activate, sign
 * the player in, request a code, wrap it in a credential, then exchange it. Tests about
 * persistence build a second set of services over the same folder, sharing no service object with
 * the first.
 */
using Memfit.Platform.Services;

namespace Memfit.Platform.Tests.Services;

public sealed class LocalSignInTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MainThreadQueue _queue = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Drains once only, so the answer must be queued by the time this is called; otherwise Result
    /// would block the test for good. A failed task comes out of Result as an AggregateException.
    /// </summary>
    private T Await<T>(Task<T> task)
    {
        Assert.False(task.IsCompleted, "answered inside the call");
        _queue.Drain();
        return task.Result;
    }

    /// <summary>
    /// A second call acts as the next run of the game: new service objects, same folder. Activation
    /// happens here because sign-in is refused without it.
    /// </summary>
    private (LocalGameServices Games, LocalAuthenticationService Auth) Start(bool offline = false)
    {
        var games = new LocalGameServices(_folder.Path, offline, _queue, TextWriter.Null);
        games.Activate();
        return (games, new LocalAuthenticationService(games, _folder.Path, _queue, TextWriter.Null));
    }

    /// <summary>
    /// Asserts each step of the chain on the way, so a caller that gets an id back knows the whole
    /// sign-in worked.
    /// </summary>
    private string SignIn(LocalGameServices games, LocalAuthenticationService auth)
    {
        Assert.True(Await(games.SignInLocalPlayerAsync()));
        var code = Await(games.RequestServerAuthCodeAsync(false))!;
        var result = Await(auth.SignInWithCredentialAsync(auth.GetGameServicesCredential(code)));
        Assert.Equal(SignInOutcome.SignedIn, result.Outcome);
        Assert.Equal(result.User, auth.CurrentUser);
        return result.User!.UserId;
    }

    [Fact]
    public void The_local_player_signs_in_by_default_and_keeps_one_user_id_from_run_to_run()
    {
        var (games, auth) = Start();
        var first = SignIn(games, auth);
        var (againGames, againAuth) = Start();
        Assert.Equal(first, SignIn(againGames, againAuth));
        // Exactly 32 lowercase hex digits, so an id with hyphens or capitals would not match.
        Assert.Matches("^[0-9a-f]{32}$", first);
    }

    [Fact]
    public void A_code_signs_in_once_and_codes_the_game_services_never_issued_are_refused()
    {
        var (games, auth) = Start();
        Assert.True(Await(games.SignInLocalPlayerAsync()));
        var code = Await(games.RequestServerAuthCodeAsync(false))!;
        var credential = auth.GetGameServicesCredential(code);

        Assert.Equal(SignInOutcome.SignedIn, Await(auth.SignInWithCredentialAsync(credential)).Outcome);
        // The same credential again: the first exchange used up its code.
        Assert.Equal(SignInOutcome.Failed, Await(auth.SignInWithCredentialAsync(credential)).Outcome);
        var forged = auth.GetGameServicesCredential(new string('A', 64));
        Assert.Equal(SignInOutcome.Failed, Await(auth.SignInWithCredentialAsync(forged)).Outcome);
        // This code is fresh and unused, so only the provider name can be the reason for the
        // refusal.
        var otherProvider = new AuthCredential("elsewhere", Await(games.RequestServerAuthCodeAsync(false))!);
        Assert.Equal(SignInOutcome.Failed, Await(auth.SignInWithCredentialAsync(otherProvider)).Outcome);
    }

    /// <summary>
    /// Blank codes throw inside the call itself rather than through a task, so nothing is awaited
    /// or drained here.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Making_a_credential_without_a_code_is_an_application_error(string code)
    {
        var (_, auth) = Start();
        Assert.Throws<AuthenticationException>(() => auth.GetGameServicesCredential(code));
    }

    [Fact]
    public void Offline_the_sign_in_is_refused_and_no_code_or_report_is_given()
    {
        var (games, _) = Start(offline: true);
        Assert.False(Await(games.SignInLocalPlayerAsync()));
        // The refusal is a null result on a task that completes, not an exception.
        Assert.Null(Await(games.RequestServerAuthCodeAsync(false)));
        Assert.False(Await(games.IncrementAchievementAsync("achievement_puzzled", 1)));
        Assert.False(Await(games.ReportScoreAsync(10, "leaderboard_puzzle_mode")));
        Assert.Empty(games.AchievementSteps);
    }

    [Fact]
    public void The_refusal_setting_in_the_game_services_record_refuses_the_sign_in()
    {
        // Written before Start, so the record is in place whenever the service reads it.
        File.WriteAllText(_folder.File(LocalGameServices.FileName), """{"SignInRefused": true}""");
        var (games, _) = Start();
        Assert.False(Await(games.SignInLocalPlayerAsync()));
    }

    [Fact]
    public void Without_activation_the_sign_in_is_refused()
    {
        // Built by hand because Start would activate it.
        var games = new LocalGameServices(_folder.Path, false, _queue, TextWriter.Null);
        Assert.False(Await(games.SignInLocalPlayerAsync()));
    }

    [Fact]
    public void Achievements_add_up_and_best_scores_are_kept_across_runs()
    {
        var (games, _) = Start();
        Assert.True(Await(games.SignInLocalPlayerAsync()));
        Assert.True(Await(games.IncrementAchievementAsync("achievement_small_world", 1)));
        Assert.True(Await(games.IncrementAchievementAsync("achievement_small_world", 2)));
        Assert.True(Await(games.ReportScoreAsync(500, "leaderboard_5x5_mode")));
        // A lower score is still accepted as a report, but the best stays max(500, 200) = 500,
        // while achievement steps add up to 1 + 2 = 3.
        Assert.True(Await(games.ReportScoreAsync(200, "leaderboard_5x5_mode")));

        // The second run is not signed in; activation alone has to make the kept totals readable.
        var (again, _) = Start();
        Assert.Equal(3, again.AchievementSteps["achievement_small_world"]);
        Assert.Equal(500, again.BestScores["leaderboard_5x5_mode"]);
    }

    [Fact]
    public void An_unreadable_game_services_record_is_kept_aside()
    {
        var path = _folder.File(LocalGameServices.FileName);
        // Not JSON at all, so the whole file is set aside; a record that parses but has bad
        // members stays in place.
        File.WriteAllText(path, "{ broken");
        var warnings = new StringWriter();
        var games = new LocalGameServices(_folder.Path, false, _queue, warnings);
        games.Activate();

        Assert.True(Await(games.SignInLocalPlayerAsync()));
        Assert.Contains("unreadable", warnings.ToString(), StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(_folder.Path, LocalGameServices.FileName + ".unreadable-*"));
    }

    /// <summary>
    /// The second argument lists, split by spaces, the names the warnings must mention. In the last
    /// row one entry of Achievements is text instead of a number, so that entry is named, whereas
    /// BestScores is an array and is named as a whole.
    /// </summary>
    [Theory]
    [InlineData("""{"PlayerId": "p1", "Achievements": null, "BestScores": null}""", "Achievements BestScores")]
    [InlineData("""{"PlayerId": "p1"}""", "Achievements BestScores")]
    [InlineData("""{"PlayerId": "p1", "Achievements": {"achievement_small_world": "x", "kept": 4}, "BestScores": []}""", "achievement_small_world BestScores")]
    public void Null_missing_or_bad_maps_load_as_empty_with_a_warning_and_keep_the_player(string record, string named)
    {
        File.WriteAllText(_folder.File(LocalGameServices.FileName), record);
        var warnings = new StringWriter();
        var games = new LocalGameServices(_folder.Path, false, _queue, warnings);
        games.Activate();

        Assert.True(Await(games.SignInLocalPlayerAsync()));
        Assert.True(Await(games.IncrementAchievementAsync("achievement_small_world", 1)));
        Assert.True(Await(games.ReportScoreAsync(500, "leaderboard_5x5_mode")));
        foreach (var name in named.Split(' '))
        {
            Assert.Contains(name, warnings.ToString(), StringComparison.Ordinal);
        }

        // Bad maps cost only their own content; the record itself is not set aside.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.unreadable-*"));
        var again = new LocalGameServices(_folder.Path, false, _queue, TextWriter.Null);
        again.Activate();
        Assert.True(Await(again.SignInLocalPlayerAsync()));
        // Redeeming a code gives the player id back, which shows that p1 outlived the bad maps and
        // the save after them.
        Assert.Equal("p1", again.RedeemServerAuthCode(Await(again.RequestServerAuthCodeAsync(false))!));
        // The unusable value counted as nothing, so one step added gives 0 + 1 = 1.
        Assert.Equal(1, again.AchievementSteps["achievement_small_world"]);
        Assert.Equal(500, again.BestScores["leaderboard_5x5_mode"]);
    }
}
