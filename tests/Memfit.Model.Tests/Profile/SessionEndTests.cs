/*
 * Drives the coin gift through a simulated cloud database and kills the session at a chosen point
 * on the way. Each case first starts and dies once, so that the gift meets a profile that already
 * exists, then brings the gift to the moment named by the enum value. The shared ending dies and
 * starts twice more and compares profile, document and saved settings. The harness and the
 * headless host are a pair joined by the harness's queue, so both are replaced together at each
 * death.
 */
using Memfit.Model.Profile;
using Memfit.Platform.Engine.Headless;
using Memfit.Platform.Services;

namespace Memfit.Model.Tests.Profile;

/// <summary>
/// A signed-in player's session dies at each moment of the coin gift's way into the cloud profile document; every
/// later start finds the gift's coins, once, in the profile, the document and the settings store.
/// </summary>
public sealed class SessionEndTests : IDisposable
{
    private ProfileHarness _game = new();
    private HeadlessHost _host;

    public SessionEndTests()
    {
        _host = new HeadlessHost(queue: _game.Queue);
        GameRandom.Source = new SystemRandomSource(3);
    }

    public void Dispose()
    {
        _host.Dispose();
        _game.Dispose();
    }

    public enum End
    {
        AfterTheGiftLanded,
        WhileItsReadWaits,
        WhileItsWriteWaits,
        AfterItsWriteFailed,
        RightAfterTheNextSignInCarriedItIntoTheDocument,
    }

    /// <summary>
    /// Only creates the initializer and steps no frame, so a caller can die partway through a
    /// start; the sign-in answer must be set before the component exists.
    /// </summary>
    private ProfileInitializer Begin(bool signIn)
    {
        _game.Games.AcceptSignIn = signIn;
        var initializer = new GameObject("profile initializer").AddComponent<ProfileInitializer>();
        initializer.Profile = _game.Profile;
        return initializer;
    }

    /// <summary>
    /// Returns the initializer's own answer: true on the very first start, false on each later one
    /// here. The 30-frame cap turns a start that hangs into a failed assertion.
    /// </summary>
    private bool Start(bool signIn = true)
    {
        var initializer = Begin(signIn);
        for (var frame = 0; frame < 30 && initializer.PlayerProfileUpdated is null; frame++)
        {
            _host.StepFrames(1);
        }

        Assert.NotNull(initializer.PlayerProfileUpdated);
        _game.Settle();
        return initializer.PlayerProfileUpdated.Value;
    }

    /// <summary>
    /// The old host goes first because it runs on the old harness's queue; the new one must be
    /// built on the queue of the harness that AfterCrash returns. Reseeding keeps the random
    /// sequence the same after each death.
    /// </summary>
    private void Die()
    {
        _host.Dispose();
        _game = _game.AfterCrash();
        _host = new HeadlessHost(queue: _game.Queue);
        GameRandom.Source = new SystemRandomSource(3);
    }

    private void GiveTheGift() => _game.Profile.SetChallengeCountWithCoins("coins_offer", 1, 3000);

    private CloudOperation Waiting() => Assert.Single(_game.Database.Pending);

    [Theory]
    [InlineData(End.AfterTheGiftLanded)]
    [InlineData(End.WhileItsReadWaits)]
    [InlineData(End.WhileItsWriteWaits)]
    [InlineData(End.AfterItsWriteFailed)]
    [InlineData(End.RightAfterTheNextSignInCarriedItIntoTheDocument)]
    public void Wherever_the_session_with_the_gift_dies_every_later_start_has_its_coins_once(End end)
    {
        Assert.True(Start());
        Die();
        switch (end)
        {
            case End.AfterTheGiftLanded:
                Assert.False(Start());
                GiveTheGift();
                _game.Settle();
                break;
            case End.WhileItsReadWaits:
                Assert.False(Start());
                _game.Database.HoldOperations = true;
                GiveTheGift();
                Assert.False(Waiting().IsWrite);
                break;
            case End.WhileItsWriteWaits:
                Assert.False(Start());
                _game.Database.HoldOperations = true;
                GiveTheGift();
                // Completing the read is not enough: its continuation has to be drained from the
                // queue before the write is there to be caught.
                Waiting().Complete();
                _game.Queue.Drain();
                Assert.True(Waiting().IsWrite);
                break;
            case End.AfterItsWriteFailed:
                Assert.False(Start());
                // Reads still succeed, so the gift gets as far as its write and fails there.
                _game.Database.Fault = operation => operation.IsWrite ? new CloudDatabaseException("database or disk is full") : null;
                GiveTheGift();
                _game.Settle();
                break;
            default:
                // The gift without sign-in; the next start adds it to the document, and dies as that write lands.
                Assert.False(Start(signIn: false));
                GiveTheGift();
                Die();
                _game.Database.HoldOperations = true;
                var initializer = Begin(signIn: true);
                // Lets at most one held read through per frame and stops once a write has been
                // issued, leaving that write pending.
                for (var frame = 0; frame < 30 && !_game.Database.Operations.Any(operation => operation.IsWrite); frame++)
                {
                    _host.StepFrames(1);
                    _game.Database.Pending.FirstOrDefault(operation => !operation.IsWrite)?.Complete();
                }

                Waiting().Complete();
                Assert.Equal(3000, (int)_game.Document!["Coins"]!);
                // The document already holds the coins, but the start has not reported back, so
                // the session dies without having finished.
                Assert.Null(initializer.PlayerProfileUpdated);
                break;
        }

        // The first pass recovers the gift; the second would show 6000 coins if recovery added it
        // again.
        for (var start = 0; start < 2; start++)
        {
            Die();
            Assert.False(Start());
            var document = _game.Document!;
            Assert.Equal(3000, _game.Profile.Coins);
            Assert.Equal(3000, (int)document["Coins"]!);
            Assert.Equal(1, (int)document["ChallengeCounts"]!["coins_offer"]!);
            Assert.Equal(3000, _game.Settings.Saved["coins_total"]);
            Assert.Equal(1, _game.Settings.Saved["coins_offer"]);
        }
    }
}
