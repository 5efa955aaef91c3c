/*
 * Drives the local sign-in chain against real record files in a temporary folder. The game
 * services sign a player in and issue one-time codes, and the authentication service turns a code
 * into a credential and the credential into a user. Both share one folder and one main-thread
 * queue, and an answer arrives when that queue is drained, so the tests take answers through
 * Await. The order is activate, sign the player in, request a code, make the credential, sign in
 * with it. A second pair of services over the same folder plays the part of a later run.
 */
using Memfit.Platform.Services;

namespace Memfit.Platform.Tests.Services;

public sealed class LocalSignInTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for every test case, so folder and queue start
    /// empty each time, and whatever a test finds in the folder it put there itself.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly MainThreadQueue _queue = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Takes a service's answer by draining the queue once. The task must still be pending on
    /// entry, which shows that the service posts its answer instead of completing inside the call.
    /// After the drain Result returns at once; an answer that was never queued would leave the test
    /// blocked here, and a failed task surfaces as an AggregateException.
    /// </summary>
    private T Await<T>(Task<T> task)
    {
        Assert.False(task.IsCompleted, "answered inside the call");
        _queue.Drain();
        return task.Result;
    }

    /// <summary>
    /// Builds both services as a game start would, activating the game services first because the
    /// sign-in is refused without that. Called twice in one test, it gives a second run over the
    /// files the first one left. Warnings are thrown away, so tests that check them construct the
    /// services themselves.
    /// </summary>
    private (LocalGameServices Games, LocalAuthenticationService Auth) Start(bool offline = false)
    {
        var games = new LocalGameServices(_folder.Path, offline, _queue, TextWriter.Null);
        games.Activate();
        return (games, new LocalAuthenticationService(games, _folder.Path, _queue, TextWriter.Null));
    }

    /// <summary>
    /// Walks the whole successful path, asserting each step, and returns the user id for comparison
    /// between runs. The code requested here is used up by the sign-in.
    /// </summary>
    private string SignIn(LocalGameServices games, LocalAuthenticationService auth)
    {
        Assert.True(Await(games.SignInLocalPlayerAsync()));
        // The answer is null when no player is signed in, as in the offline test; the assertion
        // before it rules that out here.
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
        // New objects over the same folder, so an equal user id has to come from the records the
        // first pair wrote.
        var (againGames, againAuth) = Start();
        Assert.Equal(first, SignIn(againGames, againAuth));
        Assert.Matches("^[0-9a-f]{32}$", first);
    }

    [Fact]
    public void Each_code_is_32_secure_random_bytes_unlike_every_other()
    {
        var (games, _) = Start();
        Assert.True(Await(games.SignInLocalPlayerAsync()));
        // ToList sends the 64 requests once. Left lazy, the sequence would ask for new codes at
        // each enumeration, and the checks below would each look at different ones.
        var codes = Enumerable.Range(0, 64).Select(_ => Await(games.RequestServerAuthCodeAsync(false))!).ToList();

        // Two hex digits make a byte, so 64 digits are the 32 bytes that the loop below walks
        // through.
        Assert.All(codes, c => Assert.Matches("^[0-9A-F]{64}$", c));
        Assert.Equal(codes.Count, codes.Distinct(StringComparer.Ordinal).Count());

        // Every bit of a code varies: over 64 codes no position keeps one value.
        var bytes = codes.Select(Convert.FromHexString).ToList();
        for (var i = 0; i < 32; i++)
        {
            // 64 random draws from 256 values give about 57 different ones on average, so more
            // than 8 holds for random bytes by a wide margin while a counter or a constant prefix
            // fails.
            Assert.True(bytes.Select(b => b[i]).Distinct().Count() > 8, $"byte {i} hardly varies");
            // ORing one byte position over the codes gives 0xFF only if each of its bits was set
            // at least once. A random bit is 0 in all 64 codes with a chance of 1 in 2^64, so the
            // check does not fail by luck.
            Assert.Equal(0xFF, bytes.Aggregate(0, (all, b) => all | b[i]));
        }
    }

    [Fact]
    public void A_code_signs_in_once_and_codes_the_game_services_never_issued_are_refused()
    {
        var (games, auth) = Start();
        Assert.True(Await(games.SignInLocalPlayerAsync()));
        var code = Await(games.RequestServerAuthCodeAsync(false))!;
        var credential = auth.GetGameServicesCredential(code);

        Assert.Equal(SignInOutcome.SignedIn, Await(auth.SignInWithCredentialAsync(credential)).Outcome);
        // The same credential again: the first sign-in spent its code, so nothing but the earlier
        // use can cause the refusal.
        Assert.Equal(SignInOutcome.Failed, Await(auth.SignInWithCredentialAsync(credential)).Outcome);
        // Has the form of a real code, 64 hex digits, so a check of the format alone would let it
        // through.
        var forged = auth.GetGameServicesCredential(new string('A', 64));
        Assert.Equal(SignInOutcome.Failed, Await(auth.SignInWithCredentialAsync(forged)).Outcome);
        // A fresh, unspent code under another provider name, so the provider is the only thing
        // wrong with this credential.
        var otherProvider = new AuthCredential("elsewhere", Await(games.RequestServerAuthCodeAsync(false))!);
        Assert.Equal(SignInOutcome.Failed, Await(auth.SignInWithCredentialAsync(otherProvider)).Outcome);
    }

    /// <summary>
    /// The exception comes straight out of the call and not through a task, so nothing is drained
    /// here.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Making_a_credential_without_a_code_is_an_application_error(string code)
    {
        var (_, auth) = Start();
        Assert.Throws<AuthenticationException>(() => auth.GetGameServicesCredential(code));
    }

    /// <summary>
    /// Refusals are answers too: each arrives at a drain as false or null, without an exception,
    /// and the refused increment leaves no trace in the steps.
    /// </summary>
    [Fact]
    public void Offline_the_sign_in_is_refused_and_no_code_or_report_is_given()
    {
        var (games, _) = Start(offline: true);
        Assert.False(Await(games.SignInLocalPlayerAsync()));
        Assert.Null(Await(games.RequestServerAuthCodeAsync(false)));
        Assert.False(Await(games.IncrementAchievementAsync("achievement_puzzled", 1)));
        Assert.False(Await(games.ReportScoreAsync(10, "leaderboard_puzzle_mode")));
        Assert.Empty(games.AchievementSteps);
    }

    [Fact]
    public void The_refusal_setting_in_the_game_services_record_refuses_the_sign_in()
    {
        // Written before the services exist, so the setting is there whenever the record is first
        // read. The record names no player.
        File.WriteAllText(_folder.File(LocalGameServices.FileName), """{"SignInRefused": true}""");
        var (games, _) = Start();
        Assert.False(Await(games.SignInLocalPlayerAsync()));
    }

    [Fact]
    public void Without_activation_the_sign_in_is_refused()
    {
        // Online and over an empty folder as in Start, so the missing Activate call is the only
        // difference.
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
        // A lower score is accepted with true but must not replace the 500 already stored.
        Assert.True(Await(games.ReportScoreAsync(200, "leaderboard_5x5_mode")));

        var (again, _) = Start();
        // The steps are 1 + 2 = 3, and they can be read in the new run before anybody signs in.
        Assert.Equal(3, again.AchievementSteps["achievement_small_world"]);
        Assert.Equal(500, again.BestScores["leaderboard_5x5_mode"]);
    }

    [Fact]
    public void An_unreadable_game_services_record_is_kept_aside()
    {
        var path = _folder.File(LocalGameServices.FileName);
        File.WriteAllText(path, "{ broken");
        var warnings = new StringWriter();
        // Built by hand to catch the warnings that Start would discard.
        var games = new LocalGameServices(_folder.Path, false, _queue, warnings);
        games.Activate();

        Assert.True(Await(games.SignInLocalPlayerAsync()));
        Assert.Contains("unreadable", warnings.ToString(), StringComparison.Ordinal);
        // The broken text ends up under a suffixed name beside the record, exactly once, while the
        // sign-in above still succeeds.
        Assert.Single(Directory.GetFiles(_folder.Path, LocalGameServices.FileName + ".unreadable-*"));
    }

    /// <summary>
    /// Each case gives a record and the names, separated by spaces, that the warnings must contain.
    /// In the third, one achievement has text for a count while its neighbour is sound, and the
    /// scores are a list instead of a map.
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

        // Damage inside a record that still parses is dropped on loading, so no copy of the file
        // is set aside.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.unreadable-*"));
        var again = new LocalGameServices(_folder.Path, false, _queue, TextWriter.Null);
        again.Activate();
        Assert.True(Await(again.SignInLocalPlayerAsync()));
        // Redeeming a code returns the player id behind it. Getting p1 from a new run shows that
        // the player survived both the damaged load and the later writes.
        Assert.Equal("p1", again.RedeemServerAuthCode(Await(again.RequestServerAuthCodeAsync(false))!));
        // The unusable count "x" started as nothing, so one increment of 1 gives 1.
        Assert.Equal(1, again.AchievementSteps["achievement_small_world"]);
        Assert.Equal(500, again.BestScores["leaderboard_5x5_mode"]);
    }

    /// <summary>
    /// Each text is JSON but no usable map: the first four are not objects, the next three give the
    /// player no usable user id, and the last gives one player two.
    /// </summary>
    public static TheoryData<string> DamagedUserRecords => new()
    {
        "null",
        "[]",
        "\"p1\"",
        "7",
        """{"p1": null}""",
        """{"p1": 5}""",
        """{"p1": ""}""",
        """{"p1": "u1", "p1": "u2"}""",
    };

    [Theory]
    [MemberData(nameof(DamagedUserRecords))]
    public void A_user_record_that_is_not_a_map_of_player_ids_to_user_ids_refuses_the_sign_in_and_is_kept(string record)
    {
        var recordPath = _folder.File(LocalAuthenticationService.FileName);
        File.WriteAllText(_folder.File(LocalGameServices.FileName), """{"PlayerId": "p1"}""");
        File.WriteAllText(recordPath, record);
        var warnings = new StringWriter();
        // These warnings are discarded so that the writer below collects only the authentication
        // service's lines, which must come to exactly one.
        var games = new LocalGameServices(_folder.Path, false, _queue, TextWriter.Null);
        games.Activate();
        var auth = new LocalAuthenticationService(games, _folder.Path, _queue, warnings);

        Assert.True(Await(games.SignInLocalPlayerAsync()));
        var code = Await(games.RequestServerAuthCodeAsync(false))!;
        var result = Await(auth.SignInWithCredentialAsync(auth.GetGameServicesCredential(code)));

        Assert.Equal(SignInOutcome.Failed, result.Outcome);
        Assert.Null(auth.CurrentUser);
        var warning = Assert.Single(warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(recordPath, warning, StringComparison.Ordinal);
        Assert.Equal(record, File.ReadAllText(recordPath));
        // Just the two records written above: the refused sign-in neither set a copy aside nor
        // left a temporary file.
        Assert.Equal(2, Directory.GetFiles(_folder.Path).Length);
    }

    [Fact]
    public void Records_followed_by_stray_bytes_keep_the_player_and_the_user_and_name_the_tails()
    {
        File.WriteAllText(_folder.File(LocalGameServices.FileName), "{\"PlayerId\": \"p1\", \"Achievements\": {}, \"BestScores\": {}}\0\0\0\0");
        // The object ends at the first brace; the tail "u1"} after it is the 5 stray bytes
        // expected below.
        File.WriteAllText(_folder.File(LocalAuthenticationService.FileName), "{\"p1\": \"u1\"}\"u1\"}");
        var warnings = new StringWriter();
        var games = new LocalGameServices(_folder.Path, false, _queue, warnings);
        games.Activate();
        var auth = new LocalAuthenticationService(games, _folder.Path, _queue, warnings);

        Assert.Equal("u1", SignIn(games, auth));

        var lines = warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains(lines, line => line.Contains(LocalGameServices.FileName, StringComparison.Ordinal) && line.Contains("4 NUL bytes", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.Contains(LocalAuthenticationService.FileName, StringComparison.Ordinal) && line.Contains("5 stray bytes", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.unreadable-*"));
    }

    [Fact]
    public void The_player_and_user_records_are_written_through_their_links_which_stay()
    {
        var elsewhere = Directory.CreateDirectory(_folder.File("synced")).FullName;
        string[] names = [LocalGameServices.FileName, LocalAuthenticationService.FileName];
        foreach (var name in names)
        {
            // The targets do not exist yet, so the first write has to create them through the
            // links.
            File.CreateSymbolicLink(_folder.File(name), Path.Combine(elsewhere, name));
        }

        var (games, auth) = Start();
        var user = SignIn(games, auth);

        foreach (var name in names)
        {
            // LinkTarget is null for an ordinary file, so this fails if a save puts a new file in
            // the link's place.
            Assert.Equal(Path.Combine(elsewhere, name), new FileInfo(_folder.File(name)).LinkTarget);
        }

        Assert.Equal(names.Order(StringComparer.Ordinal), Directory.GetFiles(elsewhere).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var (again, againAuth) = Start();
        Assert.Equal(user, SignIn(again, againAuth));
    }
}
